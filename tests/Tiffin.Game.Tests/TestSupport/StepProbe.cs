using Tiffin.Engine;

namespace Tiffin.Game.Tests;

/// <summary>Records which steps the engine ran on it.</summary>
public sealed class StepProbe : Behaviour
{
    public bool Awoken { get; private set; }
    public bool Started { get; private set; }

    protected override void Awake() => Awoken = true;
    protected override void Start() => Started = true;
}
