/*
 * Checks that SafeText.Quote wraps text in quotes, escapes control characters, inner quotes and
 * the right-to-left override, keeps other Unicode as it is, and shortens long input.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class SafeTextTests
{
    [Theory]
    [InlineData("lvl 2", "\"lvl 2\"")]
    [InlineData("two\nlines", "\"two\\nlines\"")]
    [InlineData("\u001b[31mred\u001b[0m", "\"\\x1B[31mred\\x1B[0m\"")]
    [InlineData("tab\there", "\"tab\\there\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("right\u202Eto left", "\"right\\u202Eto left\"")]
    [InlineData("ünïcode — fine", "\"ünïcode — fine\"")]
    public void Control_characters_are_escaped_and_the_rest_kept(string text, string expected)
    {
        Assert.Equal(expected, SafeText.Quote(text));
    }

    [Fact]
    public void Long_text_is_cut_short()
    {
        var quoted = SafeText.Quote(new string('x', 100_000), 40);
        // The limit counts the kept characters only; the ellipsis and both quotes come on top.
        Assert.Equal("\"" + new string('x', 40) + "…\"", quoted);
    }
}
