using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The assembly board's construction volume. It holds its base and ingredients for the scene and reacts to nothing.</summary>
public class Constructor : Behaviour
{
    internal GameObject? _base;
    public List<GameObject> _ingredients = new();

    protected override void OnTriggerEnter(Collider other) { }

    protected override void OnTriggerExit(Collider other) { }
}
