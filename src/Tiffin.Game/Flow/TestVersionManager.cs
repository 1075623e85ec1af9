using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Chooses the level's variant before its first frame and announces it; the receivers subscribed
/// in their creation steps, so all of them hear it. This build always plays the first Control variant.
/// </summary>
public class TestVersionManager : Behaviour
{
    internal TestBundle? _tests;

    /// <summary>Raised once, before the manager's first frame.</summary>
    public event Action<Test>? OnTestChosen;

    /// <summary>The announced variant.</summary>
    public Test? Chosen { get; private set; }

    protected override void Start()
    {
        var chosen = _tests?.Tests.FirstOrDefault(t => t.TestType == TestType.Control);
        if (chosen == null)
        {
            // Without a Control variant the level plays its plain content: no switch is on.
            Log.Warning($"'{GameObject.Transform.Path}': no Control variant in the bundle; playing without switches");
            chosen = new Test(TestType.Control);
        }
        Chosen = chosen;
        OnTestChosen?.Invoke(chosen);
    }
}
