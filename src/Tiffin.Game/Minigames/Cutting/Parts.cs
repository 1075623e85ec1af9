namespace Tiffin.Game;

/// <summary>The pieces a fruit is cut into: the whole fruit, a half, a quarter.</summary>
public enum Parts
{
    Full = 0,
    Half = 1,
    Quad = 2,
}
