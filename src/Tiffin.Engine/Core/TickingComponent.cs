namespace Tiffin.Engine;

/// <summary>
/// A component that the runtime advances once per frame after the tweens while it is enabled
/// (animators, particle effects, trails). Derived types implement <see cref="ITickable"/>.
/// </summary>
public abstract class TickingComponent : Component
{
    private bool _registered;

    internal override void EngineEnable()
    {
        if (_registered || this is not ITickable tickable) return;
        Runtime.RegisterTickable(tickable);
        _registered = true;
    }

    internal override void EngineDisable() => Unregister();
    internal override void EngineDestroy() => Unregister();

    private void Unregister()
    {
        if (!_registered) return;
        Runtime.UnregisterTickable((ITickable)this);
        _registered = false;
    }
}
