using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Macaron;

/// <summary>
/// The macaron table's models, from simple shapes: the two halves of a macaron shell (a smooth
/// dome on a ruffled foot), cream blobs, piping bags with their metal nozzles, the cake board the
/// macarons are made on, topping jars and the topping pieces that pour out of them.
/// </summary>
public static class MacaronModels
{
    /// <summary>A shell's width and the height of one half.</summary>
    public const float ShellRadius = 0.19f;
    public const float HalfHeight = 0.09f;
    /// <summary>The room left between a base and its top for the cream.</summary>
    public const float CreamGap = 0.065f;
    /// <summary>Where a bag's nozzle tip is, below the bag's middle.</summary>
    public const float NozzleBelow = 0.34f;
    public const float BoardTop = 0.05f;
    public static readonly Vector3 BoardSize = new(1.75f, BoardTop, 0.72f);
    public const float JarHeight = 0.34f;
    public const float JarRadius = 0.12f;

    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Mesh Cached(string key, Action<ModelBuilder> model)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            var b = new ModelBuilder();
            model(b);
            return Cache[key] = b.Build(key);
        }
    }

    /// <summary>
    /// A macaron half. A top stands on its flat side with its dome up, from y = 0 to
    /// <see cref="HalfHeight"/>. A base lies dome down with its flat side up, a little lower, so
    /// that a top stacked on it by half their heights leaves <see cref="CreamGap"/> for the cream; its
    /// dome's lowest point is then <see cref="CreamGap"/> below its middle.
    /// </summary>
    public static Mesh Shell(Color color, bool top) => Cached($"macaron {(top ? "top" : "base")} {color}", b =>
    {
        float flip = top ? 1f : -1f;
        float y0 = top ? 0f : HalfHeight - CreamGap;
        var foot = Palette.Shade(color, 0.93f);
        b.With(foot, V(0, y0 + flip * 0.016f, 0)).Cylinder(ShellRadius - 0.012f, ShellRadius - 0.004f, 0.032f, 22);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            b.With(Palette.Shade(color, 1.04f), V(MathF.Cos(a) * (ShellRadius - 0.01f), y0 + flip * 0.014f, MathF.Sin(a) * (ShellRadius - 0.01f)))
                .Sphere(V(0.02f, 0.013f, 0.02f), 6, 4);
        }
        b.With(color, V(0, y0 + flip * 0.03f, 0), null, V(ShellRadius, flip * (HalfHeight - 0.03f), ShellRadius)).Mesh(Primitives.Hemisphere(1f, 22, 7));
        // A soft shine on the dome of a top; a paler inside on a base.
        if (top) b.With(Palette.Shade(color, 1.12f), V(-0.05f, HalfHeight - 0.012f, 0.04f)).Sphere(V(0.06f, 0.008f, 0.04f), 10, 4);
        else b.With(Palette.Shade(color, 1.1f), V(0, y0 + 0.0005f, 0)).Disc(ShellRadius - 0.02f, 22);
    });

    /// <summary>One blob of piped cream: round seen from above, a little pointed on top. It is
    /// turned on its side as it is piped, so its height runs along its own x.</summary>
    public static Mesh Blob(Color cream) => Cached($"cream {cream}", b =>
    {
        b.With(cream, Vector3.Zero).Sphere(V(0.02f, 0.036f, 0.036f), 10, 6);
        b.With(Palette.Shade(cream, 1.06f), V(0.016f, 0, 0), V(0, 0, -90)).Cylinder(0.018f, 0.002f, 0.02f, 8);
    });

    /// <summary>A piping bag along y with its nozzle down: a cone of cream-filled film, a twisted
    /// top and a steel tip at <see cref="NozzleBelow"/>.</summary>
    public static Mesh Bag(Color cream) => Cached($"piping bag {cream}", b =>
    {
        var film = Color.Lerp(cream, Color.White, 0.35f);
        b.With(film, V(0, 0.02f, 0)).Cylinder(0.045f, 0.15f, 0.5f, 18);
        b.With(Palette.Shade(cream, 0.92f), V(0, 0.02f, 0)).Cylinder(0.04f, 0.135f, 0.46f, 18);
        b.With(Color.Lerp(cream, Color.White, 0.55f), V(0, 0.3f, 0)).Sphere(V(0.1f, 0.06f, 0.1f), 12, 6);
        b.With(Color.FromHex("#F4F4F4"), V(0, 0.37f, 0), V(0, 0, 12)).Cylinder(0.03f, 0.012f, 0.1f, 8);
        b.With(Color.FromHex("#C9CED6"), V(0, -0.29f, 0)).Cylinder(0.014f, 0.044f, 0.1f, 12);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            b.With(Color.FromHex("#AEB5BF"), V(MathF.Cos(a) * 0.014f, -0.335f, MathF.Sin(a) * 0.014f)).Box(V(0.008f, 0.012f, 0.008f));
        }
    });

    /// <summary>The round-cornered cake board the shells are laid on, with three paper doilies.</summary>
    public static Mesh Board(IReadOnlyList<float> spots) => Cached("macaron board", b =>
    {
        b.With(C("#F7EFE4"), V(0, BoardTop / 2, 0)).RoundedSlab(BoardSize, 0.12f);
        b.With(C("#E8D8C4"), V(0, BoardTop / 2 - 0.004f, 0)).RoundedSlab(BoardSize + V(0.04f, -0.01f, 0.04f), 0.14f);
        foreach (var x in spots)
        {
            b.With(Color.White, V(x, BoardTop + 0.001f, 0)).Disc(0.25f, 26);
            for (int i = 0; i < 18; i++)
            {
                float a = i * MathF.Tau / 18f;
                b.With(C("#FBF6EF"), V(x + MathF.Cos(a) * 0.25f, BoardTop + 0.0015f, MathF.Sin(a) * 0.25f)).Disc(0.03f, 8);
            }
            b.With(C("#F3E9DD"), V(x, BoardTop + 0.002f, 0)).Disc(0.2f, 26);
        }
    });

    /// <summary>A glass topping jar standing on y = 0 with its topping inside and a coloured lid.</summary>
    public static Mesh Jar(Colliders kind) => Cached($"topping jar {kind}", b =>
    {
        var (content, lid) = JarColours(kind);
        b.With(C("#E4EEF2"), V(0, JarHeight / 2, 0)).Cylinder(JarRadius, JarRadius, JarHeight, 20);
        b.With(content, V(0, JarHeight * 0.36f, 0)).Cylinder(JarRadius + 0.003f, JarRadius + 0.003f, JarHeight * 0.62f, 20);
        // The topping shows through the glass as a scatter of its own colours.
        var colours = PieceColours(kind);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.4f, y = 0.03f + (i % 5) * 0.045f;
            b.With(colours[i % colours.Length], V(MathF.Cos(a) * (JarRadius + 0.004f), y, MathF.Sin(a) * (JarRadius + 0.004f))).Sphere(V(0.014f, 0.014f, 0.014f), 6, 4);
        }
        b.With(lid, V(0, JarHeight + 0.025f, 0)).Cylinder(JarRadius + 0.012f, JarRadius + 0.012f, 0.05f, 20);
        b.With(Palette.Shade(lid, 1.15f), V(0, JarHeight + 0.051f, 0)).Disc(JarRadius - 0.01f, 20);
        b.With(Color.White, V(0, JarHeight * 0.5f, -JarRadius - 0.005f)).Box(V(0.12f, 0.08f, 0.006f));
    });

    private static (Color Content, Color Lid) JarColours(Colliders kind) => kind switch
    {
        Colliders.Beams => (C("#FBE3EE"), C("#F28C8C")),
        Colliders.Marmelade => (C("#F26B5B"), C("#7FD1B9")),
        Colliders.Candy => (C("#CFE8FB"), C("#F7D774")),
        _ => (C("#FBE7F3"), C("#7FB8F2")),
    };

    /// <summary>The colours a topping's pieces come in.</summary>
    public static Color[] PieceColours(Colliders kind) => kind switch
    {
        Colliders.Beams => [C("#FF6F91"), C("#FFD45E"), C("#6DD3CE"), C("#8E7CF0"), C("#FFFFFF")],
        Colliders.Marmelade => [C("#E63946"), C("#F4A261"), C("#2A9D8F")],
        Colliders.Candy => [C("#4EA8DE"), C("#FFB703"), C("#F15BB5"), C("#80ED99")],
        _ => [C("#FF8FAB"), C("#FFFFFF"), C("#FFE066")],
    };

    /// <summary>One topping piece of a kind in one of its colours: sprinkles, jelly drops, candy
    /// pearls or sugar flowers, centred on their middle.</summary>
    public static Mesh Piece(Colliders kind, Color color) => Cached($"topping {kind} {color}", b =>
    {
        switch (kind)
        {
            case Colliders.Beams:
                b.With(color, Vector3.Zero, V(0, 0, 90)).Capsule(0.026f, 0.007f, 8, 4);
                break;
            case Colliders.Marmelade:
                b.With(color, Vector3.Zero).RoundedSlab(V(0.03f, 0.022f, 0.03f), 0.008f, 2);
                b.With(Palette.Shade(color, 1.2f), V(-0.006f, 0.011f, 0.006f)).Sphere(V(0.006f, 0.002f, 0.006f), 6, 3);
                break;
            case Colliders.Candy:
                b.With(color, Vector3.Zero).Sphere(V(0.015f, 0.015f, 0.015f), 10, 6);
                break;
            default:
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    b.With(color, V(MathF.Cos(a) * 0.011f, 0, MathF.Sin(a) * 0.011f)).Sphere(V(0.009f, 0.004f, 0.009f), 6, 3);
                }
                b.With(C("#FFD166"), V(0, 0.003f, 0)).Sphere(V(0.006f, 0.004f, 0.006f), 6, 3);
                break;
        }
    });
}
