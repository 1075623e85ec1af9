using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Macaron;

/// <summary>
/// The key objects of a macaron table, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "MacaronTable" object. Every object a player touches
/// also has a stable name: "Shell_{k}" and "Top_{k}" on the table, "Bag_{Colour}", "Jar_{Kind}"
/// (tapped at "JarSpot_{Kind}"), "Board", "Spot_{k}", "Button_Next_{k}", "Button_Serve", "Button_Leave";
/// the camera is "MacaronCamera" and the interface "MacaronCanvas".
/// </summary>
public sealed class MacaronState : Behaviour
{
    public const string ObjectName = "MacaronTable";

    public Camera? Camera { get; internal set; }
    public FoodMover? Mover { get; internal set; }
    public MacaronTrigger? Trigger { get; internal set; }
    public CreamMover? CreamMover { get; internal set; }
    public IceCreamMover? JarMover { get; internal set; }
    public MacaronDrawer? Drawer { get; internal set; }
    public MacaronDecorations? Decorations { get; internal set; }
    public MacaronAnimations? Animations { get; internal set; }
    public MacaronTransitions? Transitions { get; internal set; }
    public ReturnToMainFromMacaron? Return { get; internal set; }
    public Image? Fade { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    public Button? ServeButton { get; internal set; }
    public List<Transform> Spots { get; } = new();
    /// <summary>The shells and tops lying on the table, in table order.</summary>
    public List<PlacableItem> Shells { get; } = new();
    public List<PlacableItem> Tops { get; } = new();
    public List<CreamDrawer> Bags { get; } = new();
    /// <summary>Each jar, where a tap chooses it, and where it works over the macarons.</summary>
    public Dictionary<Colliders, (Collider Jar, Collider Spot)> Jars { get; } = new();
    public List<Button> NextButtons { get; } = new();

    /// <summary>The macaron table of a scene, if it is one.</summary>
    public static MacaronState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<MacaronState>();

    /// <summary>True once the table's overlay has faded away and the player can play.</summary>
    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>The shells on the board, in spot order.</summary>
    public IEnumerable<CreamReceiver> PlacedShells
    {
        get
        {
            foreach (var spot in Spots)
                if (spot.IsAlive() && MacaronTrigger.ShellOf(spot)?.GameObject.GetComponent<CreamReceiver>() is { } r) yield return r;
        }
    }

    /// <summary>How many toppings are finished.</summary>
    public int FinishedToppings => Transitions?.FinishedToppings ?? 0;
}
