using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

/// <summary>
/// A table seen from straight above with two shells on it (tops at y = 0.2, at x = -1 and x = 1)
/// and two piping bags resting to the side: a blue one and a yellow one. Each bag's nozzle hangs
/// below the bag. Blobs are small spheres with a collider, so they stack.
/// </summary>
internal sealed class CreamRig
{
    public static readonly Vector3 BlueHome = new(-2.5f, 0.5f, -2.5f);
    public static readonly Vector3 YellowHome = new(2.5f, 0.5f, -2.5f);
    public const float BlobRadius = 0.05f;

    public CreamRig()
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();
            Left = AddShell(s, "ShellLeft", -1f);
            Right = AddShell(s, "ShellRight", 1f);

            var blob = s.CreateObject("BlobTemplate");
            blob.Transform.Position = new Vector3(30f, -5f, 0f);
            blob.AddComponent<SphereCollider>().Radius = BlobRadius;

            var bags = s.CreateObject("Bags");
            Mover = bags.AddComponent<CreamMover>();
            Mover._camera = Camera;
            Mover._mask = TestScenes.TableMask;
            Blue = AddBag(s, "BlueBag", BlueHome, CreamColor.Blue, blob);
            Yellow = AddBag(s, "YellowBag", YellowHome, CreamColor.Yellow, blob);
        });
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public CreamMover Mover { get; private set; } = null!;
    public CreamReceiver Left { get; private set; } = null!;
    public CreamReceiver Right { get; private set; } = null!;
    public CreamDrawer Blue { get; private set; } = null!;
    public CreamDrawer Yellow { get; private set; } = null!;

    public static int Blobs(CreamReceiver shell) => shell.Transform.ChildCount;

    public Vector2 Screen(Vector3 world) => Fixture.ScreenOf(Camera, world);

    /// <summary>Takes a bag and brings its nozzle over a table point (the finger goes where the
    /// nozzle ends up over the point). Returns the finger position.</summary>
    public Vector2 TakeOver(CreamDrawer bag, Vector3 over)
    {
        Fixture.Press(Screen(bag.Transform.Position));
        var nozzleOffset = bag._sauceTransform!.Position - bag.Transform.Position;
        var finger = Screen(over);
        Fixture.Move(finger);
        // The bag now hangs tilted: aim again so the nozzle, not the bag, is over the point.
        nozzleOffset = bag._sauceTransform!.Position - bag.Transform.Position;
        finger = Screen(over - new Vector3(nozzleOffset.X, 0f, nozzleOffset.Z));
        Fixture.Move(finger);
        return finger;
    }

    private static CreamReceiver AddShell(Scene s, string name, float x)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0.1f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.2f, 0.8f);
        return go.AddComponent<CreamReceiver>();
    }

    private CreamDrawer AddBag(Scene s, string name, Vector3 home, CreamColor color, GameObject blob)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = home;
        go.AddComponent<RigidBody>().IsKinematic = true;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 1f, 0.5f);
        Mover._creams.Add(collider);
        var nozzle = go.CreateChild("Nozzle");
        nozzle.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        var drawer = go.AddComponent<CreamDrawer>();
        drawer._creamColor = color;
        drawer._mover = Mover;
        drawer._sauceTransform = nozzle.Transform;
        drawer._prefab = blob;
        return drawer;
    }
}
