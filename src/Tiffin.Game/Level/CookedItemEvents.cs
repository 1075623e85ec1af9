using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Raising of the cooked-item events. The events are static and outlive the scenes that subscribe
/// to them, so a raise skips every handler whose component has been destroyed: no handler of an
/// unloaded scene ever runs, whichever scenes emptied or did not empty the events.
/// </summary>
internal static class CookedItemEvents
{
    public static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            if (d.Target is Component { IsDestroyed: true }) continue;
            call((T)d);
        }
    }

    /// <summary>Removes from a dish and its active descendants, now: every food item, then every
    /// collider and every rigid body on an object not named like the dish (the dish's own physics stays).</summary>
    public static void Strip(Runtime runtime, GameObject dish)
    {
        foreach (var item in dish.GetComponentsInChildren<PlacableItem>()) runtime.DestroyImmediate(item);
        foreach (var collider in dish.GetComponentsInChildren<Collider>())
            if (collider.GameObject.Name != dish.Name) runtime.DestroyImmediate(collider);
        foreach (var body in dish.GetComponentsInChildren<RigidBody>())
            if (body.GameObject.Name != dish.Name) runtime.DestroyImmediate(body);
    }

    /// <summary>Makes a handed-back piece collide as a solid: a mesh collider turns convex, any other
    /// collider stops being a trigger. Ice cream is a cup with a scoop on top, which a convex hull
    /// fits badly: its mesh collider gives way (at the end of the frame) to a box.</summary>
    public static void Solidify(Runtime runtime, GameObject piece, FoodType readyType)
    {
        var mesh = piece.GetComponent<MeshCollider>();
        if (mesh != null) mesh.Convex = true;
        else if (piece.GetComponent<Collider>() is { } solid) solid.IsTrigger = false;

        if (readyType == FoodType.IceCream)
        {
            if (mesh != null) runtime.Destroy(mesh);
            piece.AddComponent<BoxCollider>();
        }
    }

    public static void Deactivate(List<GameObject> objects, GameObject? button)
    {
        foreach (var o in objects) o.SetActive(false);
        button?.SetActive(false);
    }
}
