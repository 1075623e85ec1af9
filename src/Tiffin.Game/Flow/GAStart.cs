using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Starts the analytics client once per run and stays alive across scene loads. When its scene is
/// loaded again while the first one is still alive, the newcomer steps aside: one start, one keeper.
/// </summary>
public sealed class GAStart : Behaviour
{
    /// <summary>The live keeper of the analytics start.</summary>
    public static GAStart? instance { get; private set; }

    protected override void Awake()
    {
        var keeper = instance;
        if (keeper != null && keeper != this && keeper.IsAlive() && keeper.Runtime == Runtime)
        {
            Log.Debug("analytics already started");
            Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        Runtime.Analytics.Initialize();
    }
}
