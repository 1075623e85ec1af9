namespace Tiffin.Game;

/// <summary>One content variant: its kind and the switches that are on in it.</summary>
public sealed class Test
{
    internal TestType _testType;
    internal List<ContentType> _attributes = new();

    public Test() { }

    public Test(TestType testType, params ContentType[] attributes)
    {
        _testType = testType;
        _attributes = new List<ContentType>(attributes);
    }

    public TestType TestType => _testType;
    public IReadOnlyList<ContentType> Attributes => _attributes;

    public override string ToString() => $"{_testType} [{string.Join(", ", _attributes)}]";
}
