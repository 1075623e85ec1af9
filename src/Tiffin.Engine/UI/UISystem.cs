namespace Tiffin.Engine;

public sealed class UISystem
{
    internal UISystem(Runtime runtime) { }
    internal void ProcessPointer() { }
}
