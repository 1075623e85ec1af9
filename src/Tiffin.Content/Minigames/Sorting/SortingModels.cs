using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>The sorting table's models: a wide glazed bowl in each bowl's colour. It stands on y = 0.</summary>
public static class SortingModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    public const float BowlRadius = 0.5f;
    public const float Wall = 0.06f;
    public const float InnerRadius = BowlRadius - Wall;
    public const float BowlHeight = 0.2f;
    /// <summary>The top of the bowl's inside floor, where fruit comes to rest.</summary>
    public const float FloorTop = 0.04f;

    public static Mesh Bowl(SortingBin bin)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(bin.Name, out var m)) return m;
            var b = new ModelBuilder();
            // A round tub: a darker foot, a pale glazed floor and straight walls with a rolled rim.
            var circle = Enumerable.Range(0, 36).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 36), MathF.Sin(i * MathF.Tau / 36)) * InnerRadius).ToList();
            b.With(Palette.Shade(bin.Color, 0.8f), new Vector3(0, FloorTop / 2, 0)).Prism(ModelBuilder.Offset(circle, Wall), FloorTop);
            b.With(Palette.Shade(bin.Color, 1.55f), new Vector3(0, FloorTop + 0.0025f, 0)).Prism(circle, 0.005f);
            b.With(bin.Color, Vector3.Zero).Wall(circle, Wall, BowlHeight);
            b.With(Palette.Shade(bin.Color, 1.15f), new Vector3(0, BowlHeight, 0)).Torus(InnerRadius + Wall / 2, Wall * 0.6f, 36, 8);
            m = b.Build($"sorting bowl {bin.Name}");
            Cache[bin.Name] = m;
            return m;
        }
    }
}
