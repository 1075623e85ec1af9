using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>The waffle table's models: a golden Belgian waffle with its grid, the open waffle iron,
/// a swirl of cream and the toppings tray. Each stands on y = 0, centred in x and z.</summary>
public static class WaffleModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static readonly Color Golden = C("#E8A94E");
    public static readonly Color Crust = C("#C7812F");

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

    /// <summary>A square waffle: a golden slab with a raised grid and deep pockets.</summary>
    public static Mesh Waffle() => Cached("belgian waffle", b => AddWaffle(b, Vector3.Zero));

    /// <summary>Adds a waffle standing at <paramref name="at"/>; its top is at 0.08 above.</summary>
    public static void AddWaffle(ModelBuilder b, Vector3 at)
    {
        const float size = 0.5f, h = 0.06f;
        b.With(Crust, at + V(0, h / 2, 0)).RoundedSlab(V(size, h, size), 0.06f);
        const int cells = 4;
        float cell = (size - 0.06f) / cells;
        for (int i = 0; i <= cells; i++)
        {
            float o = -size / 2 + 0.03f + i * cell;
            b.With(Golden, at + V(o, h + 0.01f, 0)).Box(V(0.03f, 0.02f, size - 0.05f));
            b.With(Golden, at + V(0, h + 0.01f, o)).Box(V(size - 0.05f, 0.02f, 0.03f));
        }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
                b.With(C("#D89440"), at + V(-size / 2 + 0.03f + (i + 0.5f) * cell, h + 0.002f, -size / 2 + 0.03f + (j + 0.5f) * cell)).Box(V(cell - 0.03f, 0.004f, cell - 0.03f));
    }

    /// <summary>A swirl of whipped cream.</summary>
    public static Mesh Cream() => Cached("cream swirl", b =>
    {
        var cream = C("#FFFDF6");
        b.With(cream, V(0, 0.04f, 0)).Sphere(V(0.12f, 0.045f, 0.12f), 14, 8);
        b.With(Palette.Shade(cream, 0.97f), V(0, 0.09f, 0)).Sphere(V(0.09f, 0.04f, 0.09f), 14, 8);
        b.With(cream, V(0, 0.13f, 0)).Sphere(V(0.06f, 0.035f, 0.06f), 12, 7);
        b.With(cream, V(0.01f, 0.17f, 0), V(0, 0, -20)).Cylinder(0.03f, 0.002f, 0.05f, 10);
    });

    /// <summary>An open waffle iron: a dark base with its grid plate and the lid raised behind.</summary>
    public static Mesh Iron() => Cached("waffle iron", b =>
    {
        var body = C("#3A3F47");
        var plate = C("#5A616B");
        b.With(body, V(0, 0.05f, 0)).RoundedSlab(V(0.86f, 0.1f, 0.76f), 0.12f);
        b.With(plate, V(0, 0.101f, 0)).RoundedSlab(V(0.62f, 0.004f, 0.58f), 0.05f);
        b.With(body, V(0, 0.36f, 0.4f), V(-70, 0, 0)).RoundedSlab(V(0.86f, 0.08f, 0.7f), 0.12f);
        b.With(plate, V(0, 0.36f, 0.36f), V(-70, 0, 0)).RoundedSlab(V(0.62f, 0.004f, 0.56f), 0.05f);
        b.With(C("#E5484D"), V(0.36f, 0.1f, -0.3f)).Sphere(V(0.03f, 0.02f, 0.03f));
        b.With(C("#2A2E35"), V(0, 0.09f, -0.42f)).Capsule(0.3f, 0.03f);
    });

    public static Mesh Tray() => Cached("topping tray", b =>
    {
        b.With(C("#FBF8F2"), V(0, 0.02f, 0)).RoundedSlab(V(2.2f, 0.04f, 0.55f), 0.12f);
        b.With(C("#EFE6D6"), V(0, 0.041f, 0)).RoundedSlab(V(2.1f, 0.004f, 0.47f), 0.1f);
    });
}
