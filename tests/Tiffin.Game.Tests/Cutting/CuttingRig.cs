using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

/// <summary>
/// A cutting round: a camera at (0, 0, −10) looking along +z, a launch line at y = −4 from x = −2
/// to 2, a dead zone below it, the cutter, and a thrower of apples (a sphere that splits into two
/// halves, each splitting into two quarters). The pointer helpers cut by holding the finger over
/// a piece in flight, as a player would.
/// </summary>
internal sealed class CuttingRig
{
    public const float Radius = 0.3f;
    public const float Force = 500f;

    public CuttingRig(int apples = 3, float delay = 0.5f, int seed = 12345, Action<CuttingRig, Scene>? extra = null)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
            var templates = s.CreateObject("Templates");
            ApplePrefab = WholeFruit(s, templates.Transform);
            HalfPrefab = HalfFruit(s, "HalfTemplate", templates.Transform, withBody: false);
            templates.SetActive(false);

            var dead = s.CreateObject("DeadZone");
            dead.Transform.Position = new Vector3(0, -8f, 0);
            var box = dead.AddComponent<BoxCollider>();
            box.Size = new Vector3(40f, 2f, 40f);
            box.IsTrigger = true;
            DeadZone = dead.AddComponent<DeadZone>();

            Cutter = s.CreateObject("Cutter").AddComponent<Cutter>();
            Cutter._camera = Camera;
            Cutter._requiredAmount = 4 * apples;

            var left = s.CreateObject("Left");
            left.Transform.Position = new Vector3(-2f, -4f, 0f);
            var right = s.CreateObject("Right");
            right.Transform.Position = new Vector3(2f, -4f, 0f);
            Thrower = s.CreateObject("Thrower").AddComponent<AppleThrower>();
            Thrower._deadZone = DeadZone;
            Thrower._cutter = Cutter;
            Thrower._applePrefab = ApplePrefab;
            Thrower._halfesPrefab = HalfPrefab;
            Thrower._appleStartAmount = apples;
            Thrower._delayToThrow = delay;
            Thrower._force = Force;
            Thrower._leftBorder = left.Transform;
            Thrower._rightBorder = right.Transform;
            extra?.Invoke(this, s);
        });
        Fixture.Runtime.Random.Reseed(seed);
        Cutter.OnCutted += p => Cuts.Add(p);
        DeadZone.OnDestroyed += p => Losses.Add(p);
        Thrower.OnAllCutted += () => ThrowerAllCut.Add(Cutter._counter);
        Cutter.OnAllCutted.Add(() => CutterAllCut.Add(Cutter._counter), "record");
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public GameObject ApplePrefab { get; private set; } = null!;
    public GameObject HalfPrefab { get; private set; } = null!;
    public DeadZone DeadZone { get; private set; } = null!;
    public Cutter Cutter { get; private set; } = null!;
    public AppleThrower Thrower { get; private set; } = null!;

    public List<Parts> Cuts { get; } = new();
    public List<Parts> Losses { get; } = new();
    /// <summary>The cutter's count at each all-cut report of the thrower and of the cutter.</summary>
    public List<int> ThrowerAllCut { get; } = new();
    public List<int> CutterAllCut { get; } = new();

    /// <summary>Live pieces of a kind (templates excluded).</summary>
    public List<Cuttable> InFlight(Parts part) =>
        Fixture.Runtime.FindObjectsOfType<Cuttable>().Where(c => c.Part == part && c.Transform.Root.GameObject.Name != "Templates").ToList();

    /// <summary>Places a copy of <paramref name="template"/> at rest, floating, at <paramref name="at"/>.</summary>
    public Cuttable Place(GameObject template, Vector3 at)
    {
        var piece = Fixture.Runtime.Instantiate(template, at, Quaternion.Identity, null);
        var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        body.UseGravity = false;
        return piece.GetComponent<Cuttable>()!;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Fixture.Frame();
        Assert.True(condition(), $"not within {maxFrames} frames");
    }

    public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);

    /// <summary>Holds the finger over the first piece of <paramref name="part"/> seen above the launch
    /// line (pressing if needed) until the cutter reports one cut; false when none flies within the time.</summary>
    public bool CutOne(Parts part, float seconds = 6f)
    {
        int before = Cuts.Count(p => p == part);
        for (int f = 0; f < seconds * 60; f++)
        {
            var target = InFlight(part).FirstOrDefault(c => c.Transform.Position.Y > -3.5f);
            if (target != null)
            {
                // Aim where the piece will be after this frame's physics step.
                var body = target.GetComponent<RigidBody>();
                var at = target.Transform.Position + (body?.Velocity ?? Vector3.Zero) * Fixture.FrameTime;
                var screen = ScreenOf(at);
                if (Fixture.Runtime.Input.PointerHeld) Fixture.Pointer.Move(screen);
                else Fixture.Pointer.Press(screen);
            }
            else if (Fixture.Runtime.Input.PointerHeld) Fixture.Pointer.Release(new Vector2(5, 5));
            Fixture.Frame();
            if (Cuts.Count(p => p == part) > before)
            {
                Fixture.Release(new Vector2(5, 5));
                return true;
            }
        }
        if (Fixture.Runtime.Input.PointerHeld) Fixture.Release(new Vector2(5, 5));
        return false;
    }

    // ----- templates ------------------------------------------------------------------------

    internal static GameObject WholeFruit(Scene s, Transform parent)
    {
        var go = s.CreateObject("AppleTemplate");
        go.Transform.SetParent(parent, false);
        go.AddComponent<SphereCollider>().Radius = Radius;
        go.AddComponent<Apple>();
        var cut = go.AddComponent<Cuttable>();
        cut._part = Parts.Full;
        cut._type = FoodType.Apple;
        cut._part1 = HalfFruit(s, "Half1", go.Transform, withBody: true, x: -0.15f, active: false);
        cut._part2 = HalfFruit(s, "Half2", go.Transform, withBody: true, x: 0.15f, active: false);
        return go;
    }

    internal static GameObject HalfFruit(Scene s, string name, Transform parent, bool withBody, float x = 0f, bool active = true)
    {
        var go = s.CreateObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        if (withBody) go.AddComponent<RigidBody>();
        go.AddComponent<SphereCollider>().Radius = Radius * 0.8f;
        var cut = go.AddComponent<Cuttable>();
        cut._part = Parts.Half;
        cut._type = FoodType.Apple;
        cut._part1 = Quarter(s, go.Transform, -0.1f);
        cut._part2 = Quarter(s, go.Transform, 0.1f);
        go.SetActive(active);
        return go;
    }

    internal static GameObject Quarter(Scene s, Transform parent, float x)
    {
        var go = s.CreateObject("Quarter");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        go.AddComponent<RigidBody>();
        go.AddComponent<SphereCollider>().Radius = Radius * 0.6f;
        go.AddComponent<Cuttable>()._part = Parts.Quad;
        go.SetActive(false);
        return go;
    }
}
