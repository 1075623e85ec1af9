namespace Tiffin.Game;

/// <summary>The variants a level scene can be played in (a data asset).</summary>
public sealed class TestBundle
{
    internal List<Test> _tests = new();

    public TestBundle() { }

    public TestBundle(params Test[] tests) => _tests = new List<Test>(tests);

    public IReadOnlyList<Test> Tests => _tests;
}
