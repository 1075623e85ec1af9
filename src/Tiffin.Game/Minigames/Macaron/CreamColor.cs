namespace Tiffin.Game;

/// <summary>The colour of a piping bag's cream; on a shell, <see cref="Default"/> means no bag has claimed it yet.</summary>
public enum CreamColor
{
    Default = 0,
    Blue = 1,
    Yellow = 2,
    Purple = 3,
}
