using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// Ice cream is sticky and sprinkles do not bounce: a topping piece stays where it first touches a
/// scoop, the container or the table, instead of rolling off the ball. A piece that has stopped
/// gives up its body and its collider and is only drawn from then on: later pieces land on the ice
/// cream between and over the earlier ones rather than piling up on them in one spire, and only the
/// pieces in the air cost the physics anything (each falling piece sweeps against what lies ahead
/// of it; hundreds of stopped pieces in its way would make every sweep slow).
/// </summary>
public sealed class StickyTopping : Behaviour
{
    internal bool _isStuck;

    public bool IsStuck => _isStuck;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isStuck || !StopsOn(collision.GameObject)) return;
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = default;
        body.IsKinematic = true;
        Destroy(body);
        if (GetComponent<Collider>() is { } own) Destroy(own);
        _isStuck = true;
    }

    private static bool StopsOn(GameObject other) =>
        other.GetComponent<PlacableItem>() is { Type: FoodType.IceCream }
        || other.Layer is Prefab.TableLayer or Prefab.PropsLayer;
}
