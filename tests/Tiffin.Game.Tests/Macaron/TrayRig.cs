using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

/// <summary>
/// A macaron tray seen from above: a trigger volume over three spots at x = -1, 0 and 1 (on the
/// table, under one "Macarons" parent that is not the trigger), shells and tops lying on the table
/// below the tray, carried in by the real drag controller. Shells are 0.2 high, tops 0.1. Extra
/// scene contents are built after the tray.
/// </summary>
internal sealed class TrayRig
{
    public TrayRig(Action<Scene, TrayRig>? build = null)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();
            Mover = s.AddFoodMover(Camera);

            var macarons = s.CreateObject("Macarons");
            Spots = new List<Transform>();
            for (int i = 0; i < 3; i++)
            {
                var spot = macarons.CreateChild($"Spot_{i + 1}");
                spot.Transform.Position = new Vector3(i - 1f, 0.1f, 1f);
                Spots.Add(spot.Transform);
            }
            Parent = macarons;

            var tray = s.CreateObject("Tray");
            tray.Transform.Position = new Vector3(0f, 1f, 1f);
            var volume = tray.AddComponent<BoxCollider>();
            volume.Size = new Vector3(3.5f, 2.5f, 1.5f);
            volume.IsTrigger = true;
            Trigger = tray.AddComponent<MacaronTrigger>();
            Trigger._mover = Mover;
            Trigger._spawnPoints = Spots;
            Trigger._scale = new Vector3(1.2f);

            var ret = s.CreateObject("Return").AddComponent<ReturnToMainFromMacaron>();
            ret._spawnPoints = Spots;
            Return = ret;
            build?.Invoke(s, this);
        });
        Trigger.OnFull += () => Events.Add("Full");
        Trigger.OnFirstItemAdded += () => Events.Add("First");
        Trigger.OnWrongItemAdded += () => Events.Add("Wrong");
        Trigger.OnAddedTop += () => Events.Add("Top");
        Trigger.OnTopFull += () => Events.Add("TopFull");
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public FoodMover Mover { get; private set; } = null!;
    public MacaronTrigger Trigger { get; private set; } = null!;
    public ReturnToMainFromMacaron Return { get; private set; } = null!;
    public List<Transform> Spots { get; private set; } = null!;
    public GameObject Parent { get; private set; } = null!;
    public List<string> Events { get; } = new();

    private int _items;

    /// <summary>A shell or top lying on the table below the tray; settled before it is used.</summary>
    public PlacableItem Lay(FoodType type, float height = 0.2f, Quaternion? rotation = null)
    {
        float x = -2f + 0.8f * (_items % 6);
        float z = -1.5f - 0.8f * (_items / 6);
        _items++;
        var go = Fixture.Scene.CreateObject($"{type}_{_items}");
        go.Transform.Position = new Vector3(x, height / 2f + 0.01f, z);
        if (rotation != null) go.Transform.Rotation = rotation.Value;
        go.AddComponent<RigidBody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, height, 0.6f);
        var item = go.AddComponent<PlacableItem>();
        item._type = type;
        Fixture.Seconds(0.6f);
        return item;
    }

    /// <summary>Drags an item from where it lies to over the tray's middle and lets go.</summary>
    public void DropOnTray(PlacableItem item, float x = 0f)
    {
        Fixture.Drag(Screen(item.Transform.Position), Screen(new Vector3(x, 0f, 1f)), steps: 12);
        Fixture.Frames(2);
    }

    public Vector2 Screen(Vector3 world) => Fixture.ScreenOf(Camera, world);
}
