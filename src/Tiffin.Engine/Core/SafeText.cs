using System.Text;

namespace Tiffin.Engine;

/// <summary>
/// Text from outside (a path on the command line, a name read from a stored file) made fit to echo
/// in a one-line message: quoted, control characters written as escapes so they cannot break the
/// line or drive the terminal, and cut short so a flood of bytes stays a short line.
/// </summary>
public static class SafeText
{
    public const int DefaultLength = 120;

    public static string Quote(string? text, int maxLength = DefaultLength)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        sb.Append('"');
        int shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown >= maxLength) { sb.Append('…'); break; }
            shown++;
            switch (rune.Value)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 or 0xFEFF ||
                        Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
                        sb.Append(rune.Value <= 0xFF ? $"\\x{rune.Value:X2}" : $"\\u{rune.Value:X4}");
                    else sb.Append(rune.ToString());
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
