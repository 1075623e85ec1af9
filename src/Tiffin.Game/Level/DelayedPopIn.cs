using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Pops its target in once, a while after the level begins (the bonus offer comes up when
/// the customer has arrived).</summary>
public sealed class DelayedPopIn : Behaviour
{
    public GameObject? Target { get; set; }
    public float Delay { get; set; } = 3f;
    public float Duration { get; set; } = 0.5f;

    protected override void Start()
    {
        if (Target == null) return;
        var target = Target;
        Invoke(() => { if (target.IsAlive()) target.Transform.ScaleIn(Duration); }, Delay);
    }
}
