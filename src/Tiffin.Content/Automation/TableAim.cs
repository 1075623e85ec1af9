using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Automation;

/// <summary>
/// Where to let go of a carried item so that it lands on an object: the drag controller carries
/// items over the table point under the finger, so the finger goes to the screen point of the
/// table right under the object.
/// </summary>
public static class TableAim
{
    public static Vector2? ScreenPointUnder(Runtime runtime, AutomationDriver driver, GameObject target)
    {
        var mover = MoverOf(runtime, target.Scene);
        var cam = mover?._camera ?? driver.CameraFor(target);
        if (cam == null) return null;
        var col = target.GetComponent<Collider>();
        var centre = col is { Enabled: true } ? col.Bounds.Center : target.Transform.Position;
        var ground = centre;
        int mask = mover?._table ?? PhysicsWorld.DefaultRaycastLayers;
        if (mask != 0 && runtime.Physics.Raycast(new Ray(centre + new Vector3(0, 20, 0), -Vector3.UnitY), out var hit, 60f, mask))
            ground = hit.Point;
        var s = cam.WorldToScreenPoint(ground);
        return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
    }

    /// <summary>The food drag controller of a scene (not the skewer one).</summary>
    public static FoodMover? MoverOf(Runtime runtime, Scene? scene)
    {
        foreach (var m in runtime.FindObjectsOfType<FoodMover>(includeInactive: true))
            if (m.GetType() == typeof(FoodMover) && m.GameObject.Scene == scene) return m;
        return null;
    }
}
