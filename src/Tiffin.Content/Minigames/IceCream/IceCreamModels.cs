using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The ice-cream table's models, from simple shapes: the four containers (standing on y = 0, open
/// side up), round scoops with a soft rim, glass topping jars with coloured lids, the tiny topping
/// pieces (modelled at a fifth of their size: the drawer scales each piece up) and a striped straw.
/// </summary>
public static class IceCreamModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Radius of a scoop's ball (its sphere collider).</summary>
    public const float ScoopRadius = 0.16f;
    /// <summary>Jar body: radius and height (the jar is centred on its middle).</summary>
    public const float JarRadius = 0.15f;
    public const float JarHeight = 0.4f;
    public const float StrawLength = 0.62f;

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

    /// <summary>Height of a container's top, where the first scoop sits.</summary>
    public static float TopOf(IceCreamContainer container) => container switch
    {
        IceCreamContainer.PaperCup => 0.4f,
        IceCreamContainer.GlassBowl => 0.3f,
        IceCreamContainer.WaffleCone => 0.56f,
        _ => 0.52f,
    };

    /// <summary>How wide a container's top is (the scoops' seat).</summary>
    public static float RimOf(IceCreamContainer container) => container switch
    {
        IceCreamContainer.PaperCup => 0.27f,
        IceCreamContainer.GlassBowl => 0.3f,
        IceCreamContainer.WaffleCone => 0.21f,
        _ => 0.22f,
    };

    public static Mesh Container(IceCreamContainer container) => container switch
    {
        IceCreamContainer.PaperCup => Cached("paper cup", PaperCup),
        IceCreamContainer.GlassBowl => Cached("glass bowl", GlassBowl),
        IceCreamContainer.WaffleCone => Cached("waffle cone", WaffleCone),
        _ => Cached("sundae glass", SundaeGlass),
    };

    private static void PaperCup(ModelBuilder b)
    {
        // Pink and white bands around a paper cup, a rolled rim, the ice cream's bed on top.
        const int bands = 6;
        const float h = 0.4f, r0 = 0.19f, r1 = 0.27f;
        for (int i = 0; i < bands; i++)
        {
            float y0 = h * i / bands, y1 = h * (i + 1) / bands;
            float ra = r0 + (r1 - r0) * i / bands, rb = r0 + (r1 - r0) * (i + 1) / bands;
            b.With(i % 2 == 0 ? C("#FF8FB1") : C("#FFF6F0"), V(0, (y0 + y1) / 2, 0)).Cylinder(ra, rb, y1 - y0, 24, caps: i == 0);
        }
        b.With(C("#FFF6F0"), V(0, h, 0)).Torus(r1, 0.018f, 26, 8);
        b.With(C("#FBE3D6"), V(0, h - 0.01f, 0)).Disc(r1 - 0.01f, 24);
    }

    private static void GlassBowl(ModelBuilder b)
    {
        var glass = C("#CFE8F5");
        b.With(C("#BFDDEE"), V(0, 0.012f, 0)).Cylinder(0.13f, 0.13f, 0.024f, 24);
        b.With(glass, V(0, 0.07f, 0)).Cylinder(0.035f, 0.03f, 0.1f, 12);
        b.With(glass, V(0, 0.21f, 0)).Cylinder(0.09f, 0.3f, 0.18f, 26);
        b.With(C("#E8F6FD"), V(0, 0.3f, 0)).Torus(0.3f, 0.014f, 28, 6);
        b.With(C("#FDE7EE"), V(0, 0.29f, 0)).Disc(0.29f, 26);
    }

    private static void WaffleCone(ModelBuilder b)
    {
        // A cone standing point-down in a little card sleeve; darker rings draw the waffle's ridges.
        const float h = 0.5f, top = 0.21f;
        b.With(C("#E0A458"), V(0, 0.06f + h / 2, 0)).Cylinder(0.012f, top, h, 22);
        for (int i = 1; i < 6; i++)
        {
            float y = 0.06f + h * i / 6f;
            float r = 0.012f + (top - 0.012f) * i / 6f;
            b.With(C("#B8772F"), V(0, y, 0)).Torus(r + 0.002f, 0.006f, 22, 5);
        }
        b.With(C("#F2D2A9"), V(0, 0.06f + h, 0)).Torus(top, 0.02f, 24, 7);
        b.With(C("#7FD1B9"), V(0, 0.09f, 0)).Cylinder(0.11f, 0.13f, 0.18f, 20);
        b.With(C("#5CBFA2"), V(0, 0.005f, 0)).Cylinder(0.13f, 0.13f, 0.01f, 20);
        b.With(C("#F6D9A8"), V(0, 0.055f + h, 0)).Disc(top - 0.01f, 22);
    }

    private static void SundaeGlass(ModelBuilder b)
    {
        var glass = C("#D6ECF7");
        b.With(C("#C4E0F0"), V(0, 0.012f, 0)).Cylinder(0.12f, 0.12f, 0.024f, 24);
        b.With(glass, V(0, 0.07f, 0)).Cylinder(0.03f, 0.03f, 0.1f, 12);
        b.With(glass, V(0, 0.33f, 0)).Cylinder(0.08f, 0.22f, 0.4f, 26);
        // Layers of sauce and cream seen through the glass.
        b.With(C("#8A5235"), V(0, 0.2f, 0)).Cylinder(0.085f, 0.12f, 0.1f, 24);
        b.With(C("#FFF1C9"), V(0, 0.3f, 0)).Cylinder(0.125f, 0.16f, 0.1f, 24);
        b.With(C("#EEF8FD"), V(0, 0.53f, 0)).Torus(0.22f, 0.012f, 28, 6);
        b.With(C("#FDEBD8"), V(0, 0.52f, 0)).Disc(0.21f, 26);
    }

    /// <summary>A scoop of one flavour: a ball with a soft rim where it was pressed out, centred on the ball.</summary>
    public static Mesh Scoop(Color flavour) => Cached($"scoop {flavour}", b =>
    {
        var rim = Palette.Shade(flavour, 0.93f);
        b.With(flavour, V(0, 0.01f, 0)).Sphere(V(ScoopRadius, ScoopRadius * 0.92f, ScoopRadius), 18, 12);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f * MathX.Deg2Rad;
            b.With(rim, V(MathF.Cos(a) * 0.13f, -0.085f, MathF.Sin(a) * 0.13f)).Sphere(V(0.05f, 0.04f, 0.05f), 10, 6);
        }
    });

    /// <summary>A glass jar of a topping with a coloured shaker lid, centred on its middle; its mouth is at the top.</summary>
    public static Mesh Jar(ToppingLook look) => Cached($"jar {look.Name}", b =>
    {
        float h = JarHeight, r = JarRadius;
        b.With(C("#E3F1F8"), V(0, -0.02f, 0)).Cylinder(r, r, h - 0.06f, 22);
        // The topping inside, seen as coloured specks in the glass.
        b.With(Palette.Shade(look.Jar, 1.08f), V(0, -0.06f, 0)).Cylinder(r * 0.96f, r * 0.96f, h * 0.62f, 22);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 101f * MathX.Deg2Rad;
            float y = -0.17f + (i % 5) * 0.05f;
            var c = look.Pieces[i % look.Pieces.Count];
            b.With(c, V(MathF.Cos(a) * r * 0.97f, y, MathF.Sin(a) * r * 0.97f)).Sphere(V(0.018f, 0.012f, 0.018f), 6, 4);
        }
        b.With(look.Jar, V(0, h / 2 - 0.02f, 0)).Cylinder(r * 1.04f, r * 0.9f, 0.07f, 22);
        b.With(Palette.Shade(look.Jar, 0.85f), V(0, h / 2 + 0.018f, 0)).Cylinder(r * 0.6f, r * 0.5f, 0.03f, 18);
        b.With(C("#FFFFFF"), V(0, -0.04f, -r - 0.002f)).Box(V(r * 1.1f, 0.1f, 0.004f));
        b.With(look.Jar, V(0, -0.04f, -r - 0.005f)).Box(V(r * 0.7f, 0.05f, 0.004f));
    });

    /// <summary>One topping piece, a fifth of its poured size: a sprinkle or a chip, or a round drop.</summary>
    public static Mesh Piece(ToppingLook look, int shade) => Cached($"piece {look.Name} {shade}", b =>
    {
        var c = look.Pieces[shade % look.Pieces.Count];
        if (look.Round) b.With(c, Vector3.Zero).Sphere(V(0.0065f, 0.0055f, 0.0065f), 8, 5);
        else if (look.Name == "choc chips") b.With(c, Vector3.Zero).Cylinder(0.0055f, 0.0005f, 0.006f, 8);
        else b.With(c, Vector3.Zero, V(0, shade * 47f, 0)).Capsule(0.007f, 0.0022f, 6, 3);
    });

    /// <summary>A striped straw, upright and centred.</summary>
    public static Mesh Straw() => Cached("straw", b =>
    {
        const int stripes = 9;
        float part = StrawLength / stripes;
        for (int i = 0; i < stripes; i++)
            b.With(i % 2 == 0 ? C("#FFFFFF") : C("#F25C78"), V(0, -StrawLength / 2 + part * (i + 0.5f), 0))
                .Cylinder(0.018f, 0.018f, part, 10);
        b.With(C("#FFFFFF"), V(0.05f, StrawLength / 2 + 0.03f, 0), V(0, 0, -60)).Cylinder(0.018f, 0.018f, 0.12f, 10);
    });

    /// <summary>The tub of scoops at the front of the table.</summary>
    public static Mesh Tray() => Cached("scoop tray", b =>
    {
        b.With(C("#FBF8F2"), V(0, 0.02f, 0)).RoundedSlab(V(1.6f, 0.04f, 0.5f), 0.1f);
        b.With(C("#E9E1D3"), V(0, 0.041f, 0)).RoundedSlab(V(1.5f, 0.004f, 0.42f), 0.08f);
    });

    /// <summary>A round coaster where a jar rests.</summary>
    public static Mesh Coaster(Color color) => Cached($"coaster {color}", b =>
    {
        b.With(Color.White, V(0, 0.008f, 0)).Cylinder(0.22f, 0.22f, 0.016f, 24);
        b.With(color, V(0, 0.017f, 0)).Disc(0.18f, 24);
    });
}
