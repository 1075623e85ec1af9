using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Sorting;

/// <summary>
/// A sorting table seen from straight above: a fruit bin on the left (apples and bananas), a drinks
/// bin on the right (milk and juice), and a row of items in front. Items are carried into a bin
/// with the finger, let go there and judged when they land; the completion counts over both bins.
/// </summary>
internal sealed class SortingRig
{
    public static readonly Vector3 FruitBin = new(-2f, 0f, 2f);
    public static readonly Vector3 DrinksBin = new(2f, 0f, 2f);

    public SortingRig(int unique = 3, int total = 6)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera(10f);
            s.AddTable();
            Mover = s.AddFoodMover(Camera);
            var types = new[] { FoodType.Apple, FoodType.Apple, FoodType.Apple, FoodType.Banana, FoodType.Milk, FoodType.Milk, FoodType.Juice };
            for (int i = 0; i < types.Length; i++)
                Items.Add(s.AddFood($"{types[i]}_{i}", new Vector3(-3f + i, 0.25f, -2.5f), types[i]));

            Fruit = AddBin(s, "FruitBin", FruitBin, FoodType.Apple, FoodType.Banana);
            Drinks = AddBin(s, "DrinksBin", DrinksBin, FoodType.Milk, FoodType.Juice);

            Overlay = s.AddOverlay("Fade", 1f);
            var transitions = s.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
            transitions._transition = Overlay;
            Button = s.AddMarker("Button_Return");
            Button.SetActive(false);
            Return = s.CreateObject("Return").AddComponent<ReturnToMainFromSorting>();
            Return._transitions = transitions;
            Return._returnButton = Button;
            Return._triggers = [Fruit, Drinks];
            Return._requiredAmountUniqueItems = unique;
            Return._requiredAmountToTransit = total;
        });
        Fixture.Frames(40); // the items settle and the overlay fades
    }

    private AdditionalTrigger AddBin(Scene s, string name, Vector3 at, params FoodType[] accepts)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at + new Vector3(0f, 1.5f, 0f);
        var volume = go.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 3f, 3.4f);
        volume.IsTrigger = true;
        var bin = go.AddComponent<AdditionalTrigger>();
        bin._mover = Mover;
        bin._parentToIngredients = go.Transform;
        bin._requiredIngredients = accepts.ToList();
        bin._coockingFoodType = FoodType.Pitaya;
        return bin;
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public FoodMover Mover { get; private set; } = null!;
    public List<PlacableItem> Items { get; } = new();
    public AdditionalTrigger Fruit { get; private set; } = null!;
    public AdditionalTrigger Drinks { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;
    public GameObject Button { get; private set; } = null!;
    public ReturnToMainFromSorting Return { get; private set; } = null!;

    private readonly Dictionary<AdditionalTrigger, int> _dropped = new();

    public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);

    private PlacableItem Next(FoodType type, bool inBin) => Items.First(i => i.Type == type &&
        (Fruit.FoodList.Contains(i.GameObject) || Drinks.FoodList.Contains(i.GameObject) || i.Transform.Position.Z > 0f) == inBin);

    /// <summary>Carries the next item of <paramref name="type"/> from the table into <paramref name="bin"/> and lets it land.</summary>
    public void Sort(FoodType type, AdditionalTrigger bin)
    {
        var item = Next(type, inBin: false);
        int k = _dropped[bin] = _dropped.GetValueOrDefault(bin) + 1;
        var centre = bin.Transform.Position with { Y = 0f };
        var spot = centre + new Vector3(((k - 1) % 3 - 1) * 0.55f, 0f, ((k - 1) / 3 - 0.5f) * 0.55f);
        Fixture.Drag(ScreenOf(item.Transform.Position), ScreenOf(spot), steps: 30);
        Fixture.Seconds(1f);
        if (!bin.FoodList.Contains(item.GameObject)) throw new Xunit.Sdk.XunitException($"{item.GameObject.Name} did not land in {bin.GameObject.Name}");
    }

    /// <summary>Picks an item of <paramref name="type"/> out of its bin and sets it down on the table in front.</summary>
    public void TakeOut(FoodType type)
    {
        var item = Next(type, inBin: true);
        Fixture.Drag(ScreenOf(item.Transform.Position), ScreenOf(new Vector3(item.Transform.Position.X, 0f, -1.5f)), steps: 30);
        Fixture.Seconds(1f);
    }

    /// <summary>Runs "+Kind" (into the bin that takes it), "+Kind!" (into the other bin) and "-Kind" (taken out) steps.</summary>
    public void Play(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool wrong = step.EndsWith('!');
            var type = Enum.Parse<FoodType>(step[1..].TrimEnd('!'));
            if (step[0] == '-') { TakeOut(type); continue; }
            bool fruit = Fruit.CheckCorrectness(type);
            Sort(type, fruit != wrong ? Fruit : Drinks);
        }
    }
}
