/*
 * Builds the whole ice-cream scene for tests and offers finger gestures and readings on top of it.
 * The constructor creates and links the components inside the Fixture callback, lets the caller
 * add objects through more, then starts recording ratios and completions and runs one frame. A
 * pouring test calls Choose, which waits for the jar, then Hold and LetGo; Drop carries food. The
 * gestures turn world points into finger positions through Camera and act on Fixture, so they work
 * only after it has been set.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>
/// An ice-cream table seen from straight above: the container's volume over the table centre
/// (table top at y = 0, volume 2 × 2 × 2), the two jars resting at the far edge, both working at
/// (0, 1.5, 0.3) above the container, each with a spot on the table where it rests (tapping the
/// spot chooses the jar, so holding the jar at work does not choose it again), a progress bar with one emoji at half way. Built in the
/// scene's order, so every listener subscribes as it would there.
/// </summary>
internal sealed class IceCreamRig
{
    public static readonly Vector3 BeamsHome = new(-1.5f, 1.5f, 3f);
    public static readonly Vector3 MarmeladeHome = new(1.5f, 1.5f, 3f);
    public static readonly Vector3 WorkingPosition = new(0f, 1.5f, 0.3f);
    /// <summary>
    /// Shared with the tests, which work out expected ratios from it.
    /// </summary>
    public const float DelayToSpawn = 0.1f;

    public IceCreamRig(float emojiAt = 0.5f, Action<Scene, IceCreamRig>? more = null)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();

            Beams = AddJar(s, "Jar_Beams", BeamsHome);
            Marmelade = AddJar(s, "Jar_Marmelade", MarmeladeHome);
            Mover = s.CreateObject("JarMover").AddComponent<IceCreamMover>();
            Mover._camera = Camera;
            Mover._jars = [Beams, Marmelade];
            // Built after the jar mover: on one press the jar is taken first, then the food.
            FoodMover = s.AddFoodMover(Camera);

            Drawer = s.CreateObject("Drawer").AddComponent<IceCreamDrawer>();
            Drawer._foodMover = FoodMover;
            Drawer._mover = Mover;
            // The drawer gets the spout spheres, not the jar boxes that the mover takes. The name
            // must match the child made in AddJar.
            Drawer._firstCollider = Beams.Transform.Find("Spout")!.GameObject.GetComponent<SphereCollider>();
            Drawer._secondCollider = Marmelade.Transform.Find("Spout")!.GameObject.GetComponent<SphereCollider>();
            Drawer._beamBundleParent = AddBundle(s, "Bundle_Beams", "Bean");
            Drawer._marmeladesBundleParent = AddBundle(s, "Bundle_Marmelade", "Jelly");
            Drawer._delayToSpawn = DelayToSpawn;

            Decorations = s.CreateObject("Decorations").AddComponent<Decorations>();
            Decorations._foodMover = FoodMover;
            Decorations._mover = Mover;
            Decorations._drawer = Drawer;
            Decorations._camera = Camera;
            BeamsSpot = AddSpot(s, "Spot_Beams", BeamsHome);
            MarmeladeSpot = AddSpot(s, "Spot_Marmelade", MarmeladeHome);
            Decorations._beams = BeamsSpot;
            Decorations._marmelades = MarmeladeSpot;

            var bar = s.CreateObject("Bar");
            // The bar starts at zero scale, empty and inactive, with its emoji hidden, so whatever
            // a test sees of it later was brought up by the run.
            bar.Transform.LocalScale = Vector3.Zero;
            Slider = bar.AddComponent<Image>();
            Slider.FillMethod = FillMethod.Horizontal;
            Slider.FillAmount = 0f;
            var face = bar.CreateChild("Emoji");
            Emoji = face.AddComponent<Image>();
            face.SetActive(false);
            bar.SetActive(false);
            Bar = s.CreateObject("ProgressBar").AddComponent<ProgressBar>();
            Bar._emodgies = [new ProgressBar.Emodgy(emojiAt, Emoji)];
            Bar._decorations = Decorations;
            Bar._drawer = Drawer;
            Bar._mover = FoodMover;
            Bar._slider = Slider;

            IceCream = s.CreateObject("IceCream").Transform;
            var volume = s.CreateObject("Container");
            // Centre y = 1 with size 2 spans y from 0 to 2 and x and z from -1 to 1, so food laid
            // at z = -3 starts outside. As a trigger it lets items through and only notices them.
            volume.Transform.Position = new Vector3(0f, 1f, 0f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f);
            box.IsTrigger = true;
            Trigger = volume.AddComponent<IceCreamTrigger>();
            Trigger._mover = FoodMover;
            Trigger._drawer = Drawer;
            Trigger._parentToIngredients = IceCream;
            Trigger._requiredIngredients = [FoodType.IceCream];
            Trigger._coockingFoodType = FoodType.IceCream;

            Animations = s.CreateObject("JarAnimations").AddComponent<IceCreamAnimations>();
            Animations._foodMover = FoodMover;
            Animations._beams = Beams;
            Animations._marmelades = Marmelade;
            Animations._beamsAnimator = Beams.GameObject.AddComponent<Animator>();
            Animations._marmeladesAnimator = Marmelade.GameObject.AddComponent<Animator>();
            Animations._decorations = Decorations;
            Animations._mover = Mover;
            Animations._drawer = Drawer;
            // These must equal the positions passed to AddJar, because tests expect a jar to come
            // home to exactly where it began.
            Animations._beamStartPos = BeamsHome;
            Animations._marmStartPos = MarmeladeHome;
            // Both jars share one working position, so Hold needs no jar to be named; choosing one
            // sends the other home.
            Animations._beamEndPos = Animations._marmEndPos = WorkingPosition;

            var chooser = s.CreateObject("ContainerChoice");
            Choice = chooser.AddComponent<IceCreamBoxChoose>();
            var cup = s.CreateObject("Cup");
            var cone = s.CreateObject("Cone");
            cup.SetActive(false);
            cone.SetActive(false);
            Choice._boxes = [cup, cone];
            Choice._boxWithIceCream = s.CreateObject("ContainerHolder");
            Choice._boxWithIceCream.SetActive(false);

            ReturnButton = s.CreateObject("Button_Return");
            ReturnButton.SetActive(false);
            var fade = s.CreateObject("Fade");
            Overlay = fade.AddComponent<Image>();
            Overlay.Alpha = 1f;
            var transitions = fade.AddComponent<AdditionalTransitions>();
            transitions._transition = Overlay;
            Return = s.CreateObject("Return").AddComponent<ReturnToMainFromIceCream>();
            Return._transitions = transitions;
            Return._trigger = Trigger;
            Return._returnButton = ReturnButton;
            Return._iceChoose = Choice;
            Return._iceCream = IceCream;
            Return._iceBox = s.CreateObject("DefaultCup");
            // Counts the calls instead of setting a flag, so a repeated announcement shows up in a
            // test.
            Return.OnMinimumReached.Add(() => MinimumReached++);

            // Runs last in the scene callback: the components above can be used by now, but
            // Fixture, Screen and the gestures cannot, as the Fixture is still being constructed.
            more?.Invoke(s, this);
        });
        // Subscribed after the scene is built, as Drawer is null before that, and ahead of the
        // frame below, so its reports are recorded too.
        Drawer.OnRatioChanged += r => Ratios.Add(r);
        Drawer.OnDrawingCompleted += () => Completions++;
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public Collider Beams { get; private set; } = null!;
    public Collider Marmelade { get; private set; } = null!;
    /// <summary>Where each jar rests; a tap there chooses the jar, a press on the jar at work only takes it.</summary>
    public Collider BeamsSpot { get; private set; } = null!;
    public Collider MarmeladeSpot { get; private set; } = null!;
    public IceCreamMover Mover { get; private set; } = null!;
    public FoodMover FoodMover { get; private set; } = null!;
    public IceCreamDrawer Drawer { get; private set; } = null!;
    public Decorations Decorations { get; private set; } = null!;
    public Image Slider { get; private set; } = null!;
    public Image Emoji { get; private set; } = null!;
    public ProgressBar Bar { get; private set; } = null!;
    public Transform IceCream { get; private set; } = null!;
    public IceCreamTrigger Trigger { get; private set; } = null!;
    public IceCreamAnimations Animations { get; private set; } = null!;
    public IceCreamBoxChoose Choice { get; private set; } = null!;
    public GameObject ReturnButton { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;
    public ReturnToMainFromIceCream Return { get; private set; } = null!;
    public int MinimumReached { get; private set; }
    /// <summary>
    /// Grows with each report of the drawer, for both jars alike; a test that needs the first
    /// report of a new hold clears it beforehand.
    /// </summary>
    public List<float> Ratios { get; } = new();
    public int Completions { get; private set; }

    public Collider Jar(Colliders kind) => kind == Colliders.Beams ? Beams : Marmelade;

    public Vector2 Screen(Vector3 world) => Fixture.ScreenOf(Camera, world);

    /// <summary>Topping pieces poured so far (falling or collected).</summary>
    public int Pieces => Fixture.Runtime.FindObjectsOfType<PlacableItem>().Count(p => p.Type == FoodType.Default);

    public Collider Spot(Colliders kind) => kind == Colliders.Beams ? BeamsSpot : MarmeladeSpot;

    /// <summary>Taps a jar's spot and waits until the jar has arrived and can be taken.</summary>
    public void Choose(Colliders kind)
    {
        Fixture.Tap(Screen(Spot(kind).Transform.Position));
        // The wait outlasts the mover's delay, which is still running at 1.4 s; a Hold much sooner
        // could come too early to take the jar.
        Fixture.Seconds(1.6f);
    }

    /// <summary>Puts the finger on the jar at its working position (and keeps it there).</summary>
    public void Hold() => Fixture.Press(Screen(WorkingPosition));

    /// <summary>
    /// Needs no jar under the finger, so a test can also call it after a topping has finished and
    /// the jar has left.
    /// </summary>
    public void LetGo() => Fixture.Release(Screen(WorkingPosition));

    /// <summary>A scoop lying on the table; a sphere like the real ones.</summary>
    public PlacableItem AddScoop(string name, Vector3 at, FoodType type = FoodType.IceCream)
    {
        var go = Fixture.Scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<RigidBody>();
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var item = go.AddComponent<PlacableItem>();
        item._type = type;
        return item;
    }

    /// <summary>Carries a food item with the finger to a table point and lets it go there.</summary>
    public void Drop(PlacableItem item, Vector3 onTable)
    {
        // Read once before the press: an item still falling or rolling could be gone from this
        // point, so tests let it settle first.
        var from = Screen(item.Transform.Position);
        var to = Screen(onTable);
        Fixture.Press(from);
        Fixture.Seconds(0.3f);
        // Ten moves of a tenth each, the fifth halfway and the last on the target, carry the item
        // along instead of jumping.
        for (int i = 1; i <= 10; i++) Fixture.Move(Vector2.Lerp(from, to, i / 10f));
        Fixture.Frames(3);
        // Taken before the release, because letting go can move the item at once: a straw snaps
        // into a scoop.
        ReleasedAt = item.Transform.Position;
        Fixture.Release(to);
    }

    /// <summary>Where the last dropped item was when the finger let it go.</summary>
    public Vector3 ReleasedAt { get; private set; }

    private static Collider AddJar(Scene s, string name, Vector3 at)
    {
        var jar = s.CreateObject(name);
        jar.Transform.Position = at;
        // Kinematic, so the jar hangs at y = 1.5 instead of falling.
        jar.AddComponent<RigidBody>().IsKinematic = true;
        var box = jar.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.8f, 0.6f);
        var spout = jar.CreateChild("Spout");
        // At the working height of 1.5 the spout centre is at y = 0.8, below the box's lower edge
        // at 1.1 and inside the container volume. Being a trigger, it does not push the pieces.
        spout.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var sphere = spout.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        sphere.IsTrigger = true;
        return box;
    }

    private static Collider AddSpot(Scene s, string name, Vector3 home)
    {
        var spot = s.CreateObject(name);
        // The centre is at half of the 0.1 height, so the spot lies on the table from y = 0 to
        // 0.1, straight below the jar's home.
        spot.Transform.Position = new Vector3(home.X, 0.05f, home.Z);
        var box = spot.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.1f, 0.8f);
        return box;
    }

    private static Transform AddBundle(Scene s, string name, string piece)
    {
        var bundle = s.CreateObject(name);
        // The bundle is parked far from the table and switched off, and its children are given no
        // PlacableItem here, so Pieces does not count them.
        bundle.Transform.Position = new Vector3(30f, -10f, 0f);
        for (int i = 0; i < 2; i++)
            bundle.CreateChild($"{piece}{i}").AddComponent<BoxCollider>().Size = new Vector3(0.02f);
        bundle.SetActive(false);
        return bundle.Transform;
    }
}
