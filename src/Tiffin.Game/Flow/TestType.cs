namespace Tiffin.Game;

/// <summary>The kinds of content variant.</summary>
public enum TestType
{
    Control = 0,
    ReleaseInter25 = 1,
    Skewers = 2,
}
