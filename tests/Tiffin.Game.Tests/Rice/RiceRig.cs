/*
 * Builds a small rice scene for tests and records what happens in it. The constructor first runs
 * the scene callback, which wires the spray, box choice, return, fade, hint and faces together,
 * then attaches its counters, lets the opening fade finish and, if asked, picks a box. Tests steer
 * the finger through PressHeapAndMoveOut and HoldUntil and read Laid and FullCount, which grow
 * with the spray's and the return's events. RiceHandBacks listens separately to the static
 * hand-back event, so it has to be created before the action under test and disposed afterwards.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Rice;

/// <summary>
/// A rice table seen from straight above: the heap on the left (its own layer), two forms on the
/// right whose own colliders stop a spray, the table between them where grains are laid, a grain
/// template lying tilted at y = 0.05, and the counter, hint and faces of the scene.
/// </summary>
internal sealed class RiceRig
{
    /// <summary>
    /// Set on the heap and also handed to the spray as _riceLayer; the two must match for a press
    /// on the heap to be recognised.
    /// </summary>
    public const int RiceLayer = 10;
    /// <summary>
    /// Y is half the heap's 0.6 height, so the box stands on y = 0; FormAt does the same for a form
    /// 0.2 high.
    /// </summary>
    public static readonly Vector3 HeapAt = new(-2.5f, 0.3f, 0f);
    public static readonly Vector3 CenterAt = new(1f, 0f, 3f);
    public static readonly Vector3 FormAt = new(2.5f, 0.1f, 0f);
    /// <summary>
    /// Longest along Y, so a grain's local Y axis is the direction it points in.
    /// </summary>
    public static readonly Vector3 TemplateScale = new(0.05f, 0.12f, 0.05f);
    public const float TemplateHeight = 0.05f;

    /// <summary>
    /// Boxes count from 1, and 0 leaves the choice open, so the heap and both forms stay hidden
    /// until a test clicks. The two amounts are the grain counts at which the button appears and at
    /// which the return starts by itself.
    /// </summary>
    public RiceRig(int required = 100, int toTransition = 130, int chooseBox = 0)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();

            var heap = s.CreateObject("Heap");
            heap.Layer = RiceLayer;
            heap.Transform.Position = HeapAt;
            heap.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.6f, 1.2f);
            heap.SetActive(false);
            Heap = heap;

            // Both forms share one position and start hidden; choosing a box shows one of them.
            for (int i = 0; i < 2; i++)
            {
                var form = s.CreateObject($"Form_{i + 1}");
                form.Transform.Position = FormAt;
                form.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.2f, 1.2f);
                form.SetActive(false);
                Forms.Add(form);
            }

            // The inactive parent keeps the template out of the live scene while the spray can
            // still refer to the grain.
            var templates = s.CreateObject("Templates");
            var grain = templates.CreateChild("Grain");
            grain.Transform.Position = new Vector3(0f, TemplateHeight, -6f);
            grain.Transform.Rotation = MathX.Euler(20f, 35f, 60f);
            grain.Transform.LocalScale = TemplateScale;
            templates.SetActive(false);
            Center = s.CreateObject("Center").Transform;
            Center.Position = CenterAt;
            Grains = s.CreateObject("Grains").Transform;

            Panel = s.CreateObject("Panel");
            Choice = s.CreateObject("Choice").AddComponent<RiceBoxChoose>();
            // ToList copies, so both forms must already have been added by this point, and
            // likewise for _readyForms below.
            Choice._boxes = Forms.ToList();
            Choice._rice = heap;
            Choice._panel = Panel;

            Spray = s.CreateObject("Spray").AddComponent<RiceSpray>();
            Spray._riceChoose = Choice;
            Spray._parent = Grains;
            Spray._prefab = grain;
            Spray._center = Center;
            Spray._camera = Camera;
            Spray._riceLayer = RiceLayer;
            // With no pause between grains, the number laid follows from the number of frames run.
            Spray._delayToDraw = 0f;

            Overlay = s.AddOverlay("Fade", 1f);
            var transitions = s.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
            transitions._transition = Overlay;
            Button = s.AddMarker("Button_Return");
            Button.SetActive(false);
            Return = s.CreateObject("Return").AddComponent<ReturnToMainFromRice>();
            Return._transitions = transitions;
            Return._readyForms = Forms.ToList();
            Return._spray = Spray;
            Return._riceBoxChoose = Choice;
            Return._button = Button;
            Return._requiredAmount = required;
            Return._requiredAmountToTransition = toTransition;

            Hint = s.CreateObject("HoldToFill").AddComponent<Image>();
            Hint.Color = Color.White.WithAlpha(0f);
            Hint.GameObject.SetActive(false);
            var tutorial = s.CreateObject("Tutorial").AddComponent<RiceTutorial>();
            tutorial._chose = Choice;
            tutorial._holdToFill = Hint;

            Face = s.CreateObject("Face").AddComponent<ParticleEffect>();
            var faces = s.CreateObject("Faces").AddComponent<RiceParticles>();
            faces._rice = Return;
            faces._happyEmodgies = [Face];
        });
        // Spray and Return are assigned inside the callback above, so the counters can be attached
        // only after the fixture is built.
        Spray.OnRiceAdded += () => Laid++;
        Return.OnRiceFull += () => FullCount++;
        Fixture.Seconds(0.6f); // the overlay fades away
        // The second wait lets the panel shrink away and the hint appear before a test begins.
        if (chooseBox > 0)
        {
            Choice.Click(chooseBox);
            Fixture.Seconds(0.6f);
        }
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public GameObject Heap { get; private set; } = null!;
    public List<GameObject> Forms { get; } = new();
    public Transform Center { get; private set; } = null!;
    public Transform Grains { get; private set; } = null!;
    public GameObject Panel { get; private set; } = null!;
    public RiceBoxChoose Choice { get; private set; } = null!;
    public RiceSpray Spray { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;
    public GameObject Button { get; private set; } = null!;
    public ReturnToMainFromRice Return { get; private set; } = null!;
    public Image Hint { get; private set; } = null!;
    public ParticleEffect Face { get; private set; } = null!;
    public int Laid { get; private set; }
    public int FullCount { get; private set; }

    public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);

    /// <summary>A bare spot of the table between the heap and the forms.</summary>
    public static readonly Vector3 Table = new(0f, 0f, 0f);

    /// <summary>Presses on the heap and moves the held finger out onto the table.</summary>
    public void PressHeapAndMoveOut()
    {
        // The first move is 0.1 along x, still inside the heap's half width of 0.6, so the touch
        // moves on the heap before leaving it. The finger stays down afterwards.
        Fixture.Press(ScreenOf(HeapAt));
        Fixture.Move(ScreenOf(HeapAt + new Vector3(0.1f, 0, 0)));
        Fixture.Move(ScreenOf(Table));
    }

    /// <summary>Keeps the finger still until <paramref name="count"/> grains lie.</summary>
    public void HoldUntil(int count)
    {
        // Ends the wait if the spray has stopped. At one grain every second frame 100 grains need
        // about 200 frames, and the limit for them is 460.
        int guard = 0;
        while (Laid < count)
        {
            Fixture.Frame();
            if (++guard > count * 4 + 60) throw new Xunit.Sdk.XunitException($"only {Laid} grains were laid");
        }
    }
}

/// <summary>Writes down the rice forms handed back to the level while alive.</summary>
internal sealed class RiceHandBacks : IDisposable
{
    private readonly Image? _overlay;

    public RiceHandBacks(Image? overlay = null)
    {
        _overlay = overlay;
        UserItemCoocker.OnFoodCoocked += Record;
    }

    public List<(GameObject? Form, bool Cooked, float OverlayAlpha)> Calls { get; } = new();

    /// <summary>
    /// Alpha is read at the moment of the call, which tells a hand-back behind the closed fade from
    /// an immediate one; -1 means that no overlay was given.
    /// </summary>
    private void Record(GameObject? form, bool cooked) => Calls.Add((form, cooked, _overlay?.Alpha ?? -1f));

    /// <summary>
    /// The event is static, so a handler left attached would outlive the test and go on recording.
    /// </summary>
    public void Dispose() => UserItemCoocker.OnFoodCoocked -= Record;
}
