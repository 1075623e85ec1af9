using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// Ice cream is sticky: a topping piece that lands on a scoop stays where it touched instead of
/// rolling off the ball. Pieces landing on other pieces slide on until they reach the ice cream or
/// fall past it, so the topping spreads over the scoops rather than piling up in one spire.
/// </summary>
public sealed class StickyTopping : Behaviour
{
    internal bool _isStuck;

    public bool IsStuck => _isStuck;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isStuck) return;
        var other = collision.GameObject;
        if (other.GetComponent<PlacableItem>() is not { Type: FoodType.IceCream }) return;
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = default;
        body.IsKinematic = true;
        _isStuck = true;
    }
}
