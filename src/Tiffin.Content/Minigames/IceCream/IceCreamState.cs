using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The key objects of an ice-cream table, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "IceCreamTable" object. Objects a player touches have
/// stable names: "Button_Container_{k}", "Scoop_{k}", "Jar_Beams", "Jar_Marmelade" (resting on
/// "Spot_Beams" and "Spot_Marmelade"), "Straw", "Button_Next", "Button_Return", "Button_Leave".
/// </summary>
public sealed class IceCreamState : Behaviour
{
    public const string ObjectName = "IceCreamTable";

    public IceCreamRecipe Recipe { get; internal set; } = IceCreamRecipes.Cup;
    public Camera? Camera { get; internal set; }
    public FoodMover? Mover { get; internal set; }
    public IceCreamMover? JarMover { get; internal set; }
    public IceCreamDrawer? Drawer { get; internal set; }
    public Decorations? Decorations { get; internal set; }
    public IceCreamAnimations? Animations { get; internal set; }
    public IceCreamTrigger? Trigger { get; internal set; }
    public ReturnToMainFromIceCream? Return { get; internal set; }
    public IceCreamBoxChoose? Choice { get; internal set; }
    public ProgressBar? Bar { get; internal set; }
    public Image? Fade { get; internal set; }
    public List<Button> ContainerButtons { get; } = new();
    public Button? NextButton { get; internal set; }
    public Button? ReturnButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    public List<PlacableItem> Scoops { get; } = new();
    public GameObject? Straw { get; internal set; }
    /// <summary>The jar of each kind (the collider the finger takes) and the spot it rests on (the one a tap chooses).</summary>
    public Dictionary<Colliders, Collider> Jars { get; } = new();
    public Dictionary<Colliders, Collider> Spots { get; } = new();
    /// <summary>Where the ice cream is built: scoops and pieces end up under it.</summary>
    public Transform? IceCream { get; internal set; }

    /// <summary>The ice-cream table of a scene, if it is one.</summary>
    public static IceCreamState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<IceCreamState>();

    /// <summary>True once the table's overlay has faded away and the player can play.</summary>
    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>Whether a container has been chosen.</summary>
    public bool HasContainer => Return?.IceBox is { } box && box.ActiveSelf && Choice != null && Choice._boxes.Contains(box);

    /// <summary>Scoops counted in the container so far.</summary>
    public int ScoopsIn => Return?.IceCreamCount ?? 0;

    /// <summary>Toppings finished so far.</summary>
    public int ToppingsDone => Return?.MarmeladesCount ?? 0;

    /// <summary>Topping pieces lying in the container.</summary>
    public int PiecesIn
    {
        get
        {
            if (Trigger == null) return 0;
            int n = 0;
            foreach (var go in Trigger.FoodList)
                if (go.IsAlive() && go.GetComponent<PlacableItem>() is { Type: FoodType.Default }) n++;
            return n;
        }
    }

    /// <summary>Whether the straw stands in a scoop.</summary>
    public bool StrawPlaced => Straw.IsAlive() && Straw!.Transform.Parent is { } p && Scoops.Exists(s => s.IsAlive() && s.Transform == p);
}
