using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Assembly;

/// <summary>
/// An assembly board: a solid board whose top is at y = 0, turned 30° about y, with the trigger
/// volume above it (2 high). Items are carried in as kinematic bodies and let go with a release.
/// </summary>
internal sealed class AssemblyRig
{
    public static readonly Quaternion BoardRotation = MathX.Euler(0f, 30f, 0f);

    public AssemblyRig(params FoodType[] required)
    {
        Fixture = new Fixture(s =>
        {
            Mover = s.CreateObject("FoodMover").AddComponent<FoodMover>();
            var board = s.CreateObject("Board");
            board.Transform.Position = new Vector3(0f, -0.5f, 0f);
            board.Transform.Rotation = BoardRotation;
            board.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            Board = board.Transform;

            Mustard = s.CreateObject("Mustard").AddComponent<SauceSpray>();
            Ketchup = s.CreateObject("Ketchup").AddComponent<SauceSpray>();
            // Sprays that are never finished by time in these tests.
            Mustard._requiredTime = Ketchup._requiredTime = float.MaxValue;

            var go = s.CreateObject("Trigger");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            var volume = go.AddComponent<BoxCollider>();
            volume.Size = new Vector3(3f, 2f, 3f);
            volume.IsTrigger = true;
            Trigger = go.AddComponent<AdditionalTrigger>();
            Trigger._mover = Mover;
            Trigger._parentToIngredients = Board;
            Trigger._mustard = Mustard;
            Trigger._ketchup = Ketchup;
            Trigger._requiredIngredients = required.ToList();
            Trigger._coockingFoodType = FoodType.Sandwich;
        });
        Events = new TriggerEvents(Trigger);
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public Transform Board { get; private set; } = null!;
    public AdditionalTrigger Trigger { get; private set; } = null!;
    public SauceSpray Mustard { get; private set; } = null!;
    public SauceSpray Ketchup { get; private set; } = null!;
    public TriggerEvents Events { get; }

    /// <summary>An item held in the air (kinematic) at <paramref name="at"/>.</summary>
    public PlacableItem Hold(string name, FoodType type, Vector3 at, Quaternion? rotation = null)
    {
        var item = Fixture.Scene.AddFood(name, at, type, kinematic: true);
        if (rotation != null) item.Transform.Rotation = rotation.Value;
        return item;
    }

    /// <summary>Lets the held item fall, as the drag controller does on a release.</summary>
    public void Release(PlacableItem item)
    {
        item.GetComponent<RigidBody>()!.IsKinematic = false;
        Mover.RaiseReleased();
    }

    /// <summary>Carries an item over the board and lets it go, then waits until it has landed.</summary>
    public PlacableItem DropOn(string name, FoodType type, float x = 0f, Quaternion? rotation = null)
    {
        var item = Hold(name, type, new Vector3(x, 0.6f, 0f), rotation);
        Fixture.Frame();
        Release(item);
        Fixture.Seconds(1f);
        return item;
    }
}

/// <summary>Writes down a trigger's events, and the list length each event saw.</summary>
internal sealed class TriggerEvents
{
    public TriggerEvents(AdditionalTrigger trigger)
    {
        trigger.OnCorrectItemAdded += t => Add($"Correct({t})", trigger);
        trigger.OnWrongItemAdded += () => Add("Wrong", trigger);
        trigger.OnFirstItemAdded += () => Add("First", trigger);
        trigger.OnItemAdded += () => Add("Added", trigger);
        trigger.OnItemRemoved += t => Add($"Removed({t})", trigger);
    }

    public List<string> Names { get; } = new();
    public List<int> ListCounts { get; } = new();
    public string Joined => string.Join(" ", Names);

    private void Add(string name, AdditionalTrigger trigger)
    {
        Names.Add(name);
        ListCounts.Add(trigger.FoodList.Count);
    }

    public void Clear() { Names.Clear(); ListCounts.Clear(); }
}
