using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>The sorting table's models: a wide glazed bowl in each bowl's colour, and the dish it
/// makes, a halved dragon fruit filled with fruit. They stand on y = 0.</summary>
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

    /// <summary>The sorted dish: a pitaya bowl.</summary>
    public static Mesh PitayaBowl()
    {
        var b = new ModelBuilder();
        // Half a dragon fruit, its pink skin a bowl with green-tipped scales, filled with its white
        // seeded flesh and topped with sorted fruit: blueberries, banana rounds and a strawberry.
        b.With(Color.FromHex("#E0407A"), new Vector3(0, 0.09f, 0)).Sphere(new Vector3(0.21f, 0.09f, 0.16f), 18, 6);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            var at = new Vector3(MathF.Cos(a) * 0.2f, 0.1f, MathF.Sin(a) * 0.15f);
            b.With(Color.FromHex("#8FC43F"), at, new Vector3(0, -a * 57.3f, 35)).Sphere(new Vector3(0.05f, 0.012f, 0.025f), 8, 4);
        }
        b.With(Color.FromHex("#F7F3EE"), new Vector3(0, 0.172f, 0)).Cylinder(0.165f, 0.165f, 0.016f, 20, squashZ: 0.76f);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.4f, r = 0.03f + 0.1f * MathF.Sqrt((i + 0.5f) / 14f);
            b.With(Color.FromHex("#1E1E1E"), new Vector3(MathF.Cos(a) * r, 0.182f, MathF.Sin(a) * r * 0.72f)).Sphere(new Vector3(0.008f, 0.005f, 0.008f), 5, 3);
        }
        b.With(Color.FromHex("#4A5FC1"), new Vector3(-0.08f, 0.2f, 0.04f)).Sphere(new Vector3(0.03f, 0.028f, 0.03f), 8, 6);
        b.With(Color.FromHex("#3F51B5"), new Vector3(-0.04f, 0.2f, 0.07f)).Sphere(new Vector3(0.028f, 0.026f, 0.028f), 8, 6);
        b.With(Color.FromHex("#FBE7A1"), new Vector3(0.07f, 0.19f, -0.03f), new Vector3(8, 0, 0)).Cylinder(0.038f, 0.038f, 0.014f, 12);
        b.With(Color.FromHex("#FBE7A1"), new Vector3(0.02f, 0.19f, -0.07f), new Vector3(-6, 0, 0)).Cylinder(0.036f, 0.036f, 0.014f, 12);
        b.With(Color.FromHex("#E8453C"), new Vector3(0.09f, 0.215f, 0.06f)).Sphere(new Vector3(0.04f, 0.045f, 0.035f), 10, 7);
        b.With(Color.FromHex("#5BAE3C"), new Vector3(0.09f, 0.26f, 0.06f)).Sphere(new Vector3(0.025f, 0.01f, 0.025f), 6, 3);
            return b.Build("pitaya bowl");
    }
}
