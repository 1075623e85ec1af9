using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// The sandwich board's models, from simple shapes: a toast slice with its golden crust and
/// rounded shoulders, a square cheese slice with holes, tomato, salami and cucumber rounds, a ruffled
/// lettuce leaf, wavy bacon rashers, the wooden board, and squeeze bottles of mustard and ketchup.
/// Food and the board stand on y = 0 and are centred in x and z.
/// </summary>
public static class SandwichModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static readonly Color MustardColor = C("#F2B705");
    public static readonly Color KetchupColor = C("#D7261E");

    /// <summary>Height of a squeeze bottle, cap included.</summary>
    public const float BottleHeight = 0.62f;
    public const float BottleRadius = 0.12f;

    private static Mesh Cached(string key, Action<ModelBuilder> model)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            var b = new ModelBuilder();
            model(b);
            m = b.Build(key);
            Cache[key] = m;
            return m;
        }
    }

    /// <summary>The mesh of an ingredient that lies on the board.</summary>
    public static Mesh For(FoodType type) => type switch
    {
        FoodType.Bread => Cached("bread slice", Bread),
        FoodType.Cheese => Cached("cheese slice", CheeseSlice),
        FoodType.Tomato => Cached("tomato slices", TomatoSlices),
        FoodType.Salad => Cached("lettuce leaf", Lettuce),
        FoodType.Salami => Cached("salami slices", Salami),
        FoodType.Bacon => Cached("bacon rashers", Bacon),
        FoodType.Cucumber => Cached("cucumber slices", CucumberSlices),
        FoodType.Mustard => Bottle(FoodType.Mustard),
        FoodType.Ketchup => Bottle(FoodType.Ketchup),
        _ => throw new KeyNotFoundException($"no sandwich model for {type}"),
    };

    public static bool Has(FoodType type) => type is FoodType.Bread or FoodType.Cheese or FoodType.Tomato or FoodType.Salad
        or FoodType.Salami or FoodType.Bacon or FoodType.Cucumber or FoodType.Mustard or FoodType.Ketchup;

    // ----- food -------------------------------------------------------------------------------

    private static void Bread(ModelBuilder b)
    {
        var crust = C("#C98646");
        var crumb = C("#F4DEB3");
        // The slice: a square body with two rounded shoulders at the back, crust all round.
        b.With(crust, V(0, 0.035f, -0.04f)).RoundedSlab(V(0.6f, 0.07f, 0.5f), 0.06f);
        b.With(crust, V(-0.14f, 0.035f, 0.16f)).Cylinder(0.17f, 0.17f, 0.07f, 20);
        b.With(crust, V(0.14f, 0.035f, 0.16f)).Cylinder(0.17f, 0.17f, 0.07f, 20);
        b.With(crumb, V(0, 0.0715f, -0.045f)).RoundedSlab(V(0.52f, 0.003f, 0.42f), 0.04f);
        b.With(crumb, V(-0.14f, 0.0715f, 0.16f)).Disc(0.13f, 20);
        b.With(crumb, V(0.14f, 0.0715f, 0.16f)).Disc(0.13f, 20);
        // A few pores in the crumb.
        Vector3[] pores = [V(-0.12f, 0, -0.1f), V(0.1f, 0, -0.16f), V(0.02f, 0, 0.02f), V(-0.18f, 0, 0.14f), V(0.17f, 0, 0.12f), V(0.15f, 0, -0.02f)];
        foreach (var p in pores) b.With(C("#E8C98F"), p + V(0, 0.0735f, 0)).Disc(0.014f, 8);
    }

    private static void CheeseSlice(ModelBuilder b)
    {
        // A square slice laid corner-forward, so its corners peek out of the sandwich.
        b.With(C("#F7C948"), V(0, 0.012f, 0), V(0, 45, 0)).Box(V(0.44f, 0.024f, 0.44f));
        Vector3[] holes = [V(-0.1f, 0, 0.04f), V(0.09f, 0, 0.1f), V(0.04f, 0, -0.12f), V(-0.02f, 0, 0.2f), V(0.18f, 0, -0.03f), V(-0.17f, 0, -0.08f)];
        float[] radii = [0.035f, 0.025f, 0.03f, 0.018f, 0.02f, 0.022f];
        for (int i = 0; i < holes.Length; i++) b.With(C("#E2A72E"), holes[i] + V(0, 0.0245f, 0)).Disc(radii[i], 12);
    }

    private static void TomatoSlices(ModelBuilder b)
    {
        Vector3[] at = [V(-0.12f, 0, -0.08f), V(0.12f, 0, -0.08f), V(0, 0, 0.13f)];
        foreach (var p in at)
        {
            b.With(C("#E03A24"), p + V(0, 0.015f, 0)).Cylinder(0.115f, 0.115f, 0.03f, 20);
            b.With(C("#F0624A"), p + V(0, 0.0305f, 0)).Disc(0.092f, 20);
            // Seed chambers round a pale core.
            for (int k = 0; k < 5; k++)
            {
                float a = k * 72f * MathX.Deg2Rad;
                b.With(C("#F7B35B"), p + V(MathF.Cos(a) * 0.05f, 0.031f, MathF.Sin(a) * 0.05f), V(0, -k * 72f, 0)).Sphere(V(0.026f, 0.002f, 0.016f), 8, 3);
            }
            b.With(C("#F49A82"), p + V(0, 0.0312f, 0)).Disc(0.02f, 10);
        }
    }

    private static void Lettuce(ModelBuilder b)
    {
        // Ruffled lobes round a pale rib.
        (Vector3 At, float Yaw, string Hex)[] lobes =
        [
            (V(-0.17f, 0.012f, -0.1f), 20, "#6CC24A"), (V(0.0f, 0.014f, -0.15f), -5, "#7ED35A"), (V(0.17f, 0.012f, -0.1f), -25, "#5DB43F"),
            (V(-0.2f, 0.012f, 0.08f), -20, "#7ED35A"), (V(0.2f, 0.012f, 0.08f), 25, "#6CC24A"), (V(-0.05f, 0.016f, 0.16f), 10, "#5DB43F"),
            (V(0.09f, 0.016f, 0.15f), -15, "#8BDA66"), (V(0.0f, 0.018f, 0.0f), 0, "#74CB52"),
        ];
        foreach (var (at, yaw, hex) in lobes) b.With(C(hex), at, V(0, yaw, 0)).Sphere(V(0.15f, 0.012f, 0.11f), 12, 5);
        b.With(C("#D6F0B0"), V(0, 0.032f, 0.0f), V(0, 90, 0)).Capsule(0.36f, 0.012f, 8, 4);
    }

    private static void Salami(ModelBuilder b)
    {
        Vector3[] at = [V(-0.11f, 0, -0.07f), V(0.11f, 0.006f, -0.05f), V(0.0f, 0.012f, 0.12f)];
        int n = 0;
        foreach (var p in at)
        {
            b.With(C("#8E1B2C"), p + V(0, 0.01f, 0)).Cylinder(0.12f, 0.12f, 0.02f, 20);
            b.With(C("#B8293E"), p + V(0, 0.0205f, 0)).Disc(0.108f, 20);
            for (int k = 0; k < 6; k++)
            {
                float a = (k * 61f + n * 23f) * MathX.Deg2Rad;
                float r = 0.03f + (k % 3) * 0.025f;
                b.With(C("#F3C9C4"), p + V(MathF.Cos(a) * r, 0.021f, MathF.Sin(a) * r)).Disc(0.011f, 8);
            }
            n++;
        }
    }

    private static void Bacon(ModelBuilder b)
    {
        // Two wavy rashers: red lean with pale fat streaks.
        for (int s = 0; s < 2; s++)
        {
            float z = s == 0 ? -0.08f : 0.09f;
            for (int k = 0; k < 6; k++)
            {
                float x = -0.25f + k * 0.1f;
                float y = 0.02f + (k % 2) * 0.018f;
                float tilt = k % 2 == 0 ? 12f : -12f;
                b.With(C(s == 0 ? "#C8473E" : "#D0554A"), V(x, y, z), V(0, 0, tilt)).Box(V(0.108f, 0.018f, 0.13f));
                b.With(C("#F6D6C6"), V(x, y + 0.0095f, z + 0.025f), V(0, 0, tilt)).Box(V(0.108f, 0.002f, 0.022f));
                b.With(C("#F6D6C6"), V(x, y + 0.0095f, z - 0.035f), V(0, 0, tilt)).Box(V(0.108f, 0.002f, 0.012f));
            }
        }
    }

    private static void CucumberSlices(ModelBuilder b)
    {
        Vector3[] at = [V(-0.1f, 0, -0.1f), V(0.1f, 0, -0.1f), V(-0.1f, 0, 0.1f), V(0.1f, 0, 0.1f)];
        foreach (var p in at)
        {
            b.With(C("#2E7D32"), p + V(0, 0.0125f, 0)).Cylinder(0.09f, 0.09f, 0.025f, 18);
            b.With(C("#CFE9B4"), p + V(0, 0.0255f, 0)).Disc(0.076f, 18);
            b.With(C("#B7DB95"), p + V(0, 0.0258f, 0)).Disc(0.04f, 14);
            for (int k = 0; k < 5; k++)
            {
                float a = k * 72f * MathX.Deg2Rad;
                b.With(C("#F2F8E4"), p + V(MathF.Cos(a) * 0.025f, 0.026f, MathF.Sin(a) * 0.025f)).Disc(0.008f, 6);
            }
        }
    }

    // ----- the board and the bottles ----------------------------------------------------------

    /// <summary>The chopping board: light wood with a darker edge and a handle on the right; its top is at y = 0.08.</summary>
    public static Mesh Board() => Cached("chopping board", b =>
    {
        b.With(C("#C8915C"), V(0, 0.035f, 0)).RoundedSlab(V(1.7f, 0.07f, 1.15f), 0.18f);
        b.With(C("#E8BC86"), V(0, 0.075f, 0)).RoundedSlab(V(1.64f, 0.01f, 1.09f), 0.16f);
        b.With(C("#C8915C"), V(0.95f, 0.04f, 0)).RoundedSlab(V(0.28f, 0.08f, 0.3f), 0.11f);
        b.With(C("#8A5A33"), V(0.99f, 0.081f, 0)).Disc(0.045f, 14);
        // Grain lines.
        for (int i = 0; i < 5; i++)
            b.With(C("#DDAE78"), V(-0.3f + i * 0.15f, 0.0805f, -0.38f + (i % 3) * 0.33f)).Box(V(0.8f, 0.001f, 0.012f));
    });

    /// <summary>A squeeze bottle standing on y = 0, its nozzle up: body, label, shoulder and pointed cap.</summary>
    public static Mesh Bottle(FoodType sauce) => Cached($"bottle {sauce}", b =>
    {
        bool mustard = sauce == FoodType.Mustard;
        var body = mustard ? MustardColor : KetchupColor;
        var cap = mustard ? C("#E53935") : C("#FAFAFA");
        b.With(body, V(0, 0.21f, 0)).Cylinder(BottleRadius, BottleRadius, 0.42f, 20);
        b.With(C("#FFFFFF"), V(0, 0.2f, 0)).Cylinder(BottleRadius + 0.004f, BottleRadius + 0.004f, 0.16f, 20, caps: false);
        // The label's picture faces the camera (−z): a tomato for ketchup, a mustard seed for mustard.
        b.With(mustard ? C("#C98A00") : C("#E03A24"), V(0, 0.2f, -BottleRadius - 0.006f), V(-90, 0, 0)).Disc(0.05f, 16);
        if (!mustard) b.With(C("#4CAF50"), V(0, 0.245f, -BottleRadius - 0.007f), V(-90, 0, 0)).Disc(0.018f, 8);
        b.With(body, V(0, 0.42f, 0)).Sphere(V(BottleRadius, 0.07f, BottleRadius), 20, 8);
        b.With(cap, V(0, 0.5f, 0)).Cylinder(0.06f, 0.055f, 0.04f, 14);
        b.With(cap, V(0, 0.57f, 0)).Cylinder(0.05f, 0.012f, 0.1f, 14);
    });

    /// <summary>One sauce drop: a glossy flattened blob lying on y = 0.</summary>
    public static Mesh Drop(FoodType sauce) => Cached($"drop {sauce}", b =>
        b.With(sauce == FoodType.Mustard ? C("#EDB10F") : C("#C8102E"), V(0, 0.012f, 0)).Sphere(V(0.032f, 0.012f, 0.032f), 10, 5));
}
