using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// The rice table's models, from simple shapes: a mould for each form (a plate, a pale floor and a
/// rim around the outline), the layer of rice that rises in it, the heap of cooked rice, one rice
/// grain and a rice cooker. Everything stands on y = 0 and is centred in x and z.
/// </summary>
public static class RiceModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static readonly Color RiceWhite = C("#FFFDF6");
    public static readonly Color RiceCream = C("#F3ECDC");

    public const float RimWidth = 0.07f;
    public const float RimHeight = 0.14f;
    /// <summary>The top of a mould's floor, where the rice lies.</summary>
    public const float FloorTop = 0.05f;
    /// <summary>The height of the rice layer when the form is full.</summary>
    public const float FullLayer = 0.05f;
    /// <summary>How far past the rim a finger still counts as on the form's edge.</summary>
    public const float EdgeMargin = 0.1f;
    public const float HeapRadius = 0.27f;
    public const float HeapHeight = 0.3f;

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

    /// <summary>The mould: a plate under it, a pale floor and the coloured rim.</summary>
    public static Mesh Form(RiceForm form) => Cached($"rice form {form.Name}", b =>
    {
        var plate = ModelBuilder.Offset(form.Outline, RimWidth + 0.04f);
        b.With(Palette.Shade(form.Color, 0.82f), V(0, 0.02f, 0)).Prism(plate, 0.04f);
        b.With(Palette.Shade(form.Color, 1.55f), V(0, 0.045f, 0)).Prism(form.Outline, 0.01f);
        b.With(form.Color, V(0, 0.03f, 0)).Wall(form.Outline, RimWidth, RimHeight - 0.03f);
    });

    /// <summary>The band over the rim that ends a spray, from just inside the rim to a little past it
    /// and from the table to just over the rim (as the form's solid shape it spans the whole mould).</summary>
    public static Mesh Edge(RiceForm form) => Cached($"rice form edge {form.Name}", b =>
        b.With(Color.White, Vector3.Zero).Wall(ModelBuilder.Offset(form.Outline, -0.03f), RimWidth + 0.03f + EdgeMargin, RimHeight + 0.01f));

    /// <summary>The floor inside the rim, where grains are laid.</summary>
    public static Mesh Floor(RiceForm form) => Cached($"rice form floor {form.Name}", b =>
        b.With(Color.White, V(0, FloorTop - 0.01f, 0)).Prism(form.Outline, 0.02f));

    /// <summary>The rice layer inside the rim, one unit high (its height follows the rice laid).</summary>
    public static Mesh Layer(RiceForm form) => Cached($"rice layer {form.Name}", b =>
    {
        var inside = ModelBuilder.Offset(form.Outline, -0.01f);
        b.With(RiceCream, V(0, 0.5f, 0)).Prism(inside, 1f);
    });

    /// <summary>A heap of cooked rice, its grains showing on the surface.</summary>
    public static Mesh Heap() => Cached("rice heap", b =>
    {
        b.With(RiceCream, V(0, 0.02f, 0)).Sphere(V(HeapRadius, 0.05f, HeapRadius));
        b.With(RiceWhite, V(0, 0.1f, 0)).Sphere(V(HeapRadius * 0.92f, HeapHeight * 0.62f, HeapRadius * 0.92f), 18, 10);
        b.With(RiceWhite, V(0.05f, 0.2f, -0.03f)).Sphere(V(0.15f, 0.1f, 0.15f));
        for (int i = 0; i < 26; i++)
        {
            float a = i * 2.39996f;
            float r = HeapRadius * 0.85f * MathF.Sqrt((i + 0.5f) / 26f);
            float y = 0.1f + HeapHeight * 0.6f * MathF.Sqrt(MathF.Max(0f, 1f - r * r / (HeapRadius * HeapRadius)));
            b.With(i % 3 == 0 ? RiceCream : RiceWhite, V(MathF.Cos(a) * r, y, MathF.Sin(a) * r), V(0, a * 57.3f, 12)).Capsule(0.045f, 0.022f, 8, 4);
        }
    });

    /// <summary>One grain, long along y (it is laid turned flat), 0.11 long.</summary>
    public static Mesh Grain() => Cached("rice grain", b =>
        b.With(RiceWhite, Vector3.Zero, V(0, 0, 90)).Capsule(0.06f, 0.025f, 8, 4));

    /// <summary>A white rice cooker with a domed lid, a handle and a little orange light.</summary>
    public static Mesh Cooker() => Cached("rice cooker", b =>
    {
        b.With(C("#F7F4EE"), V(0, 0.22f, 0)).Cylinder(0.34f, 0.36f, 0.44f, 28);
        b.With(C("#E6E1D8"), V(0, 0.46f, 0)).Sphere(V(0.35f, 0.1f, 0.35f), 24, 8);
        b.With(C("#9A9388"), V(0, 0.56f, 0)).Capsule(0.16f, 0.03f);
        b.With(C("#D9D3C8"), V(0, 0.02f, 0)).Cylinder(0.3f, 0.3f, 0.04f, 24);
        b.With(C("#FF8A3D"), V(0, 0.26f, -0.355f)).Sphere(V(0.035f, 0.035f, 0.02f));
        b.With(C("#8C8C8C"), V(0, 0.16f, -0.36f)).Box(V(0.16f, 0.06f, 0.02f));
    });

    /// <summary>A wooden rice paddle lying on the table.</summary>
    public static Mesh Paddle() => Cached("rice paddle", b =>
    {
        b.With(C("#E3C08F"), V(0, 0.015f, 0.16f)).Sphere(V(0.11f, 0.015f, 0.13f));
        b.With(C("#D2AA74"), V(0, 0.02f, -0.1f)).Box(V(0.05f, 0.025f, 0.3f));
    });
}
