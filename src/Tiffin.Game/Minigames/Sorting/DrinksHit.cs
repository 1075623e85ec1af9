using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>A burst in the colour of the food a skewer has just stuck into, at the skewer.</summary>
public class DrinksHit : Behaviour
{
    internal SkewersPlacer? _placer;
    internal ParticleEffect? _hit;
    internal ColorByFoodTypeBundle? _bundle;

    protected override void Awake()
    {
        if (_placer != null) _placer.OnSkewerHit += Hit;
    }

    protected override void OnDestroy()
    {
        if (_placer != null) _placer.OnSkewerHit -= Hit;
    }

    private void Hit(FoodType type, Vector3 position)
    {
        if (_bundle == null || !_hit.IsAlive() || !_bundle.TryGetColor(type, out var color)) return;
        _hit!.Transform.Position = position;
        foreach (var system in _hit.GetComponentsInChildren<ParticleEffect>()) system.StartColor = color;
        _hit.Play();
    }
}
