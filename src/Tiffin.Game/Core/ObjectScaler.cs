using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Pops a list of objects in and out with a scale animation.</summary>
public class ObjectScaler : Behaviour
{
    internal List<GameObject> _objectsToScale = new();
    internal float _animationDuration = 0.5f;

    private const string CompartmentAnchor = "placingpoint";

    /// <summary>Pops every listed object in, all in the same frame.</summary>
    public void Scale()
    {
        var scales = new Vector3[_objectsToScale.Count];
        for (int i = 0; i < scales.Length; i++) scales[i] = _objectsToScale[i].Transform.LocalScale;
        foreach (var go in _objectsToScale) go.Transform.LocalScale = Vector3.Zero;
        foreach (var go in _objectsToScale) go.SetActive(true);
        for (int i = 0; i < scales.Length; i++) _objectsToScale[i].Transform.TweenScale(scales[i], _animationDuration);
    }

    /// <summary>Pops away every listed object that is not packed in a lunch-box compartment. Packed
    /// objects stay as they are and leave the list for good.</summary>
    public void UnScale()
    {
        _objectsToScale.RemoveAll(IsPacked);
        foreach (var go in _objectsToScale)
        {
            var target = go;
            target.Transform.TweenScale(0f, _animationDuration).OnComplete(() => target.SetActive(false));
        }
    }

    // An item lying under a compartment's anchor counts as packed only while it is placed there:
    // a refused or taken-out item stays parented to the anchor while it lies on the table.
    private static bool IsPacked(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent == null || !parent.GameObject.Name.ToLowerInvariant().Contains(CompartmentAnchor)) return false;
        var food = go.GetComponent<IDraggingFood>();
        return food == null || food.IsPlaced;
    }
}
