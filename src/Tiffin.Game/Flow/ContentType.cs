namespace Tiffin.Game;

/// <summary>The content switches a variant turns on.</summary>
public enum ContentType
{
    Bonus = 0,
    ReleaseInter20 = 1,
    ReleaseInter25 = 2,
    Skewers = 3,
}
