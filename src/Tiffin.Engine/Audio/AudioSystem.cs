namespace Tiffin.Engine;

public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) { }
}
