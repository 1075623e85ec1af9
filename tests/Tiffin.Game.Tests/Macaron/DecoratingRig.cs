/*
 * Wires jars, tapping spots, movers, drawer, progress bar and jar animations into one scene for
 * the decorating tests. Jars and spots are built first, because the components after them take
 * their colliders from the two dictionaries. A test calls Choose to bring a jar to the working
 * place, then Hold and LetGo around a stretch of time. The drawer's events fill Ratios and
 * Completions along the way, and Pieces searches the running scene for what was poured.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

/// <summary>
/// The macaron table's decorating seen from straight above: four jars resting along the far edge
/// (each with a spot on the table where it rests: tapping the spot chooses the jar), all working at
/// (0, 1.5, 0.3); each jar's spout is its own spawn volume, each kind its own two templates named
/// after it. A progress bar with one emoji at half way.
/// </summary>
internal sealed class DecoratingRig
{
    /// <summary>
    /// Each jar's animation ends here and Hold presses here, which is why Hold and LetGo need no
    /// kind.
    /// </summary>
    public static readonly Vector3 WorkingPosition = new(0f, 1.5f, 0.3f);
    /// <summary>
    /// The position in this array decides where a jar rests along the far edge, from left to right.
    /// </summary>
    public static readonly Colliders[] Kinds = [Colliders.Beams, Colliders.Marmelade, Colliders.Candy, Colliders.Flowers];
    public const float DelayToSpawn = 0.1f;

    private readonly Dictionary<Colliders, Collider> _jars = new();
    private readonly Dictionary<Colliders, Collider> _spots = new();

    public DecoratingRig()
    {
        // The callback runs while the Fixture is being constructed and sets the properties that
        // start as null!. The Fixture property itself is assigned only afterwards, so Screen,
        // Pieces and the other helpers that use it cannot be called inside.
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();
            for (int i = 0; i < Kinds.Length; i++)
            {
                // Gives x = -2.1, -0.7, 0.7 and 2.1. The spots are 0.6 wide, so 0.8 stays free
                // between neighbours and a tap meets one spot only.
                var home = new Vector3(-2.1f + 1.4f * i, 1.5f, 3f);
                _jars[Kinds[i]] = AddJar(s, $"Jar_{Kinds[i]}", home);
                _spots[Kinds[i]] = AddSpot(s, $"Spot_{Kinds[i]}", home);
            }
            Mover = s.CreateObject("JarMover").AddComponent<IceCreamMover>();
            Mover._camera = Camera;
            Mover._jars = _jars.Values.ToList();
            FoodMover = s.AddFoodMover(Camera);

            Drawer = s.CreateObject("Drawer").AddComponent<MacaronDrawer>();
            Drawer._foodMover = FoodMover;
            Drawer._mover = Mover;
            // Spout finds the child by its name under the jar, so the jars must exist by now.
            // First to fourth follow the order of Kinds.
            Drawer._firstCollider = Spout(Colliders.Beams);
            Drawer._secondCollider = Spout(Colliders.Marmelade);
            Drawer._thirdCollider = Spout(Colliders.Candy);
            Drawer._fourthCollider = Spout(Colliders.Flowers);
            Drawer._beamBundleParent = AddBundle(s, Colliders.Beams);
            Drawer._marmeladesBundleParent = AddBundle(s, Colliders.Marmelade);
            Drawer._candyBundleParent = AddBundle(s, Colliders.Candy);
            Drawer._flowerssBundleParent = AddBundle(s, Colliders.Flowers);
            Drawer._delayToSpawn = DelayToSpawn;
            Drawer._objectsScale = 1f;

            Decorations = s.CreateObject("Decorations").AddComponent<MacaronDecorations>();
            Decorations._foodMover = FoodMover;
            Decorations._mover = Mover;
            Decorations._drawer = Drawer;
            Decorations._camera = Camera;
            // Decorations gets the spots, while the animations further down get the jars: what is
            // tapped and what travels are different colliders.
            Decorations._beams = _spots[Colliders.Beams];
            Decorations._marmelades = _spots[Colliders.Marmelade];
            Decorations._candy = _spots[Colliders.Candy];
            Decorations._flowers = _spots[Colliders.Flowers];

            var bar = s.CreateObject("Bar");
            bar.Transform.LocalScale = Vector3.Zero;
            Slider = bar.AddComponent<Image>();
            Slider.FillMethod = FillMethod.Horizontal;
            var face = bar.CreateChild("Emoji");
            face.SetActive(false);
            bar.SetActive(false);
            Bar = s.CreateObject("ProgressBar").AddComponent<MacaronProgressBar>();
            Bar._emodgies = [new MacaronProgressBar.Emodgy(0.5f, face.AddComponent<Image>())];
            Bar._decorations = Decorations;
            Bar._drawer = Drawer;
            Bar._mover = FoodMover;
            Bar._slider = Slider;

            Animations = s.CreateObject("JarAnimations").AddComponent<MacaronAnimations>();
            Animations._foodMover = FoodMover;
            Animations._decorations = Decorations;
            Animations._mover = Mover;
            Animations._drawer = Drawer;
            Animations._beams = _jars[Colliders.Beams];
            Animations._marmelades = _jars[Colliders.Marmelade];
            Animations._candy = _jars[Colliders.Candy];
            Animations._flowers = _jars[Colliders.Flowers];
            Animations._beamsAnimator = _jars[Colliders.Beams].GameObject.AddComponent<Animator>();
            Animations._marmeladesAnimator = _jars[Colliders.Marmelade].GameObject.AddComponent<Animator>();
            Animations._candyAnimator = _jars[Colliders.Candy].GameObject.AddComponent<Animator>();
            Animations._flowersAnimator = _jars[Colliders.Flowers].GameObject.AddComponent<Animator>();
            // Home reads where the jar stands at the moment of the call, so the start positions
            // are taken here, before anything has moved.
            Animations._beamStartPos = Home(Colliders.Beams);
            Animations._marmStartPos = Home(Colliders.Marmelade);
            Animations._candyStartPos = Home(Colliders.Candy);
            Animations._flowersStartPos = Home(Colliders.Flowers);
            Animations._beamEndPos = Animations._marmEndPos = Animations._candyEndPos = Animations._flowersEndPos = WorkingPosition;
        });
        // Subscribed before the first frame runs, so the lists and counts cover the whole run.
        Drawer.OnRatioChanged += r => Ratios.Add(r);
        Drawer.OnDrawingCompleted += () => Completions++;
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public IceCreamMover Mover { get; private set; } = null!;
    public FoodMover FoodMover { get; private set; } = null!;
    public MacaronDrawer Drawer { get; private set; } = null!;
    public MacaronDecorations Decorations { get; private set; } = null!;
    public Image Slider { get; private set; } = null!;
    public MacaronProgressBar Bar { get; private set; } = null!;
    public MacaronAnimations Animations { get; private set; } = null!;
    public List<float> Ratios { get; } = new();
    public int Completions { get; private set; }

    public Collider Jar(Colliders kind) => _jars[kind];
    /// <summary>
    /// Relies on the child name and the sphere that AddJar gives each jar.
    /// </summary>
    public SphereCollider Spout(Colliders kind) => _jars[kind].Transform.Find("Spout")!.GameObject.GetComponent<SphereCollider>()!;
    public Vector3 Home(Colliders kind) => _jars[kind].Transform.Position;

    /// <summary>Topping pieces poured so far.</summary>
    public List<PlacableItem> Pieces => Fixture.Runtime.FindObjectsOfType<PlacableItem>().Where(p => p.Type == FoodType.Default).ToList();

    public Vector2 Screen(Vector3 world) => Fixture.ScreenOf(Camera, world);

    /// <summary>Taps a jar's spot and waits until the jar has arrived and can be taken.</summary>
    public void Choose(Colliders kind)
    {
        // The wait below runs whether or not the tap chose anything, so a test can also use this
        // on a finished jar and then check that nothing happened.
        Fixture.Tap(Screen(_spots[kind].Transform.Position));
        Fixture.Seconds(1.6f);
    }

    /// <summary>
    /// Takes whichever jar has arrived at the working place, so Choose has to come first.
    /// </summary>
    public void Hold() => Fixture.Press(Screen(WorkingPosition));

    /// <summary>
    /// Releases at the same point that Hold pressed, so the jar is not dragged aside in between.
    /// </summary>
    public void LetGo() => Fixture.Release(Screen(WorkingPosition));

    /// <summary>
    /// Returns the jar's body collider, the one used for holding and animating; the spout is
    /// reached through Spout. The body is kinematic, so the jar hangs in the air without falling.
    /// </summary>
    private static Collider AddJar(Scene s, string name, Vector3 at)
    {
        var jar = s.CreateObject(name);
        jar.Transform.Position = at;
        jar.AddComponent<RigidBody>().IsKinematic = true;
        var box = jar.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.8f, 0.5f);
        var spout = jar.CreateChild("Spout");
        // The jar's box ends 0.4 below its centre and the spout's sphere spans 0.55 to 0.85 below,
        // so pieces start clear of the jar. At the working height of 1.5 an upright jar has its
        // spout at 0.8.
        spout.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var sphere = spout.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        // A trigger marks out a volume without blocking the pieces that fall through it.
        sphere.IsTrigger = true;
        return box;
    }

    private static Collider AddSpot(Scene s, string name, Vector3 home)
    {
        var spot = s.CreateObject(name);
        // Keeps the jar's x and z, so from above the spot lies exactly under the resting jar. At a
        // height of 0.1 and centred at 0.05, the box stands on y = 0.
        spot.Transform.Position = new Vector3(home.X, 0.05f, home.Z);
        var box = spot.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.1f, 0.6f);
        return box;
    }

    private static Transform AddBundle(Scene s, Colliders kind)
    {
        var bundle = s.CreateObject($"Bundle_{kind}");
        bundle.Transform.Position = new Vector3(30f, -10f, 0f);
        // Makes two templates, such as Candy0 and Candy1. Tests tell a piece's kind by the start
        // of its name, so the kind must stay in front.
        for (int i = 0; i < 2; i++)
            bundle.CreateChild($"{kind}{i}").AddComponent<BoxCollider>().Size = new Vector3(0.02f);
        // Switched off so that the templates themselves take no part in the scene.
        bundle.SetActive(false);
        return bundle.Transform;
    }
}
