using System.Runtime.CompilerServices;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Starts the analytics client once per run and stays alive across scene loads. When its scene is
/// loaded again while the first one is still alive, the newcomer steps aside: one start, one keeper.
/// </summary>
public sealed class GAStart : Behaviour
{
    // The keeper of each running game (tests run several games side by side in one process).
    private static readonly ConditionalWeakTable<Runtime, GAStart> Keepers = new();

    /// <summary>The live keeper of the analytics start (of the game that started last).</summary>
    public static GAStart? instance { get; private set; }

    protected override void Awake()
    {
        lock (Keepers)
        {
            if (Keepers.TryGetValue(Runtime, out var keeper) && keeper != this && keeper.IsAlive())
            {
                Log.Debug("analytics already started");
                Destroy(this);
                return;
            }
            Keepers.AddOrUpdate(Runtime, this);
            instance = this;
        }
        DontDestroyOnLoad(GameObject);
        Runtime.Analytics.Initialize();
    }
}
