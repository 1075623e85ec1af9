using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The food of a level on plates on the table, one plate a row of the table list, each food
/// turned a little on its plate; everything stays hidden until the chosen box is open.
/// Stable names: "Plate_{k}", "Food_{Type}_{k}".
/// </summary>
public static class TableRig
{
    /// <summary>The plate's top, where food rests.</summary>
    public const float PlateTop = 0.045f;
    /// <summary>Food on one plate is turned by up to this many degrees either way.</summary>
    private const int MaxYaw = 25;

    public static TableParts Build(Scene scene, LevelRow row)
    {
        var scaler = scene.CreateObject("PlatesScaler").AddComponent<ObjectScaler>();
        var food = new List<PlacableItem>();
        var plates = PlatePositions(row.Table.Count);
        var plateMesh = Kitchen.PlateMesh();
        var counts = new Dictionary<string, int>();
        for (int g = 0; g < row.Table.Count; g++)
        {
            var entry = row.Table[g];
            var plate = Prefab.Model(scene, $"Plate_{g + 1}", null, plateMesh, Prefab.Surface(0.4f), plates[g]);
            plate.Layer = Prefab.PropsLayer;
            plate.Transform.LocalScale = new Vector3(PlateScale, 1f, PlateScale);
            Prefab.Solid(plate, new Vector3(0, 0.02f, 0), new Vector3(0.84f, 0.04f, 0.84f));
            if (row.FreezingPlates) plate.AddComponent<RigidbodyFreezer>();
            plate.SetActive(false);
            scaler._objectsToScale.Add(plate);

            var traits = FoodCatalog.Get(entry.Type);
            var size = (entry.Size ?? traits.Size) == "Huge" ? FoodSize.Huge : FoodSize.Small;
            int space = entry.Space ?? traits.Space;
            var spots = SpotsOnPlate(entry.Count);
            var mesh = FoodModels.For(entry.Type);
            for (int k = 0; k < entry.Count; k++)
            {
                int n = counts[entry.Type] = counts.GetValueOrDefault(entry.Type) + 1;
                var at = plates[g] + spots[k] + new Vector3(0, PlateTop + mesh.Bounds.Size.Y / 2 + 0.002f, 0);
                float yaw = ((g * 3 + k) * 47 % (2 * MaxYaw)) - MaxYaw;
                var item = FoodItem.Create(scene, $"Food_{entry.Type}_{n}", null, entry.Type, size, space, at, yaw);
                if (row.FallPrediction) FoodItem.AddFallPrediction(item);
                item.SetActive(false);
                scaler._objectsToScale.Add(item);
                food.Add(item.GetComponent<PlacableItem>()!);
            }
        }
        return new TableParts(scaler, food);
    }

    /// <summary>Plate centres for a number of plates, in the packing view right below the open box:
    /// one row for up to three, two rows beyond (three and the rest).</summary>
    public static List<Vector3> PlatePositions(int count)
    {
        const float far = -0.45f, near = -1.2f, single = -0.8f, spacing = 0.71f;
        static IEnumerable<Vector3> RowOf(int n, float z, float spacing) =>
            Enumerable.Range(0, n).Select(i => new Vector3((i - (n - 1) / 2f) * spacing, 0, z));
        return count switch
        {
            <= 3 => RowOf(count, single, spacing).ToList(),
            4 => RowOf(2, far, spacing * 1.2f).Concat(RowOf(2, near, spacing * 1.2f)).ToList(),
            _ => RowOf(3, far, spacing).Concat(RowOf(count - 3, near, spacing)).ToList(),
        };
    }

    /// <summary>Plates are drawn a little smaller than the plate model, so three fit across the packing view.</summary>
    public const float PlateScale = 0.75f;

    private static Vector3[] SpotsOnPlate(int count) => count switch
    {
        1 => [Vector3.Zero],
        2 => [new(-0.16f, 0, 0.02f), new(0.16f, 0, -0.02f)],
        3 => [new(-0.17f, 0, -0.09f), new(0.17f, 0, -0.09f), new(0, 0, 0.15f)],
        _ => Enumerable.Range(0, count).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / count), 0, MathF.Sin(i * MathF.Tau / count)) * 0.2f).ToArray(),
    };
}
