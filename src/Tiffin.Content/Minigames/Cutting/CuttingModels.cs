using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// The cutting board's models from simple shapes: how the apple, the peach and the avocado
/// look whole and cut, the level's boxes of cut pieces, the fruit and knife waiting on a level's
/// plate, and the kitchen behind the flying fruit (a tiled wall with a window and curtains, and a
/// gingham cloth over the counter at the bottom).
/// </summary>
public static class CuttingModels
{
    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            return Cache[key] = make();
        }
    }

    // ----- fruit --------------------------------------------------------------------------------

    private static readonly Color AppleRed = C("#D62839");

    public static readonly FruitLook AppleLook = new()
    {
        Radii = V(0.36f, 0.33f, 0.36f),
        Skin = AppleRed,
        SkinPaint = d => Color.Lerp(Color.Lerp(AppleRed, C("#F2A541"), Math.Clamp(d.X * 0.5f + d.Y * 0.3f, 0f, 1f) * 0.45f),
            C("#9E1B2A"), Math.Clamp(-d.Y, 0f, 1f) * 0.45f),
        Flesh = C("#FFF3D1"),
        Core = C("#EBD38E"),
        CoreSize = new(0.3f, 0.55f),
        Seed = C("#4E2A14"),
        FaceSeeds = [new(0.13f, 0.1f), new(0.13f, -0.08f)],
        Shape = p =>
        {
            // A little narrower at the bottom, with a dimple round the stem and one underneath.
            float k = p.Y / 0.33f;
            float narrow = 1f - 0.12f * MathF.Max(0f, -k);
            float s = MathF.Min(1f, MathF.Sqrt(p.X * p.X + p.Z * p.Z) / 0.36f);
            float dip = MathF.Pow(1f - s, 3f);
            float y = p.Y > 0 ? p.Y - 0.07f * dip : p.Y + 0.04f * dip;
            return new Vector3(p.X * narrow, y, p.Z * narrow);
        },
        Extras = (b, holds) =>
        {
            if (holds(10f)) b.With(C("#6B4226"), V(0.015f, 0.31f, 0.01f), V(0, 0, -14)).Cylinder(0.018f, 0.014f, 0.13f, 6);
            if (holds(40f)) b.With(C("#4CAF50"), V(0.085f, 0.33f, 0.05f), V(0, -30, 25)).Sphere(V(0.09f, 0.014f, 0.045f), 10, 6);
        },
    };

    private static readonly Color PeachGold = C("#F6B456");

    public static readonly FruitLook PeachLook = new()
    {
        Radii = V(0.34f, 0.33f, 0.34f),
        Skin = PeachGold,
        // A red blush over the sunny side, fading to gold.
        SkinPaint = d => Color.Lerp(PeachGold, C("#E0524A"), Math.Clamp(0.35f + d.X * 0.6f + d.Y * 0.3f, 0f, 1f) * 0.8f),
        Flesh = C("#FFC25C"),
        Core = C("#8A4B2A"),
        CoreSize = new(0.34f, 0.5f),
        Seed = C("#C0392B"),
        FaceSeeds = [new(0.2f, 0.12f), new(0.22f, -0.1f)],
        // The groove down one side, and a dent round the stem.
        Shape = p =>
        {
            float phi = MathF.Atan2(p.Z, p.X) * MathX.Rad2Deg;
            float groove = 1f - 0.07f * MathF.Exp(-MathF.Pow(AngleBetween(phi, 90f) / 16f, 2f));
            float s = MathF.Min(1f, MathF.Sqrt(p.X * p.X + p.Z * p.Z) / 0.34f);
            float y = p.Y > 0 ? p.Y - 0.05f * MathF.Pow(1f - s, 3f) : p.Y;
            return new Vector3(p.X * groove, y, p.Z * groove);
        },
        Extras = (b, holds) =>
        {
            if (holds(10f)) b.With(C("#6B4226"), V(0.01f, 0.3f, 0f), V(0, 0, -10)).Cylinder(0.016f, 0.013f, 0.08f, 6);
            if (holds(300f)) b.With(C("#5DAE4A"), V(0.07f, 0.32f, -0.06f), V(0, 40, 20)).Sphere(V(0.1f, 0.014f, 0.04f), 10, 6);
        },
    };

    private static readonly Color AvocadoGreen = C("#4A6B2A");

    public static readonly FruitLook AvocadoLook = new()
    {
        Radii = V(0.3f, 0.42f, 0.3f),
        Skin = AvocadoGreen,
        // Pebbly dark skin: a fixed speckle of darker and lighter greens.
        SkinPaint = d =>
        {
            float n = MathF.Sin(d.X * 37f + d.Y * 11f) * MathF.Sin(d.Z * 41f - d.Y * 23f);
            return Color.Lerp(AvocadoGreen, n > 0 ? C("#2A4016") : C("#56752F"), MathF.Abs(n) * 0.7f);
        },
        Flesh = C("#D9E68C"),
        Core = C("#7A4A2A"),
        CoreSize = new(0.46f, 0.36f),
        // Narrower at the top, like a pear; the stone sits in the round bottom.
        Shape = p =>
        {
            float k = Math.Clamp((p.Y / 0.42f + 1f) / 2f, 0f, 1f);
            float w = 1f - 0.45f * k * k;
            return new Vector3(p.X * w, p.Y, p.Z * w);
        },
        Extras = (b, holds) =>
        {
            if (holds(10f)) b.With(C("#5B3A1E"), V(0f, 0.43f, 0f)).Cylinder(0.022f, 0.018f, 0.05f, 6);
        },
    };

    private static float AngleBetween(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d < -180f) d += 360f;
        if (d > 180f) d -= 360f;
        return MathF.Abs(d);
    }

    /// <summary>The longitudes (degrees about the fruit's y axis) each piece spans.</summary>
    public static class Slices
    {
        public static readonly (float From, float To) Whole = (0f, 360f);
        public static readonly (float From, float To) LeftHalf = (90f, 270f);
        public static readonly (float From, float To) RightHalf = (-90f, 90f);
        public static (float From, float To)[] QuartersOf((float From, float To) half) =>
            [(half.From, half.From + 90f), (half.From + 90f, half.To)];
    }

    private static readonly Dictionary<string, (Mesh Mesh, Vector3 Centre)> Pieces = new();

    /// <summary>A fruit piece's mesh, centred on its own middle, and where that middle lies in the whole fruit.</summary>
    public static (Mesh Mesh, Vector3 Centre) Piece(CuttingFruit fruit, (float From, float To) slice)
    {
        var key = $"{fruit.Kind} {slice.From} {slice.To}";
        lock (Pieces)
        {
            if (Pieces.TryGetValue(key, out var piece)) return piece;
            var mesh = FruitMesh.Piece(fruit.Look, slice.From, slice.To, key);
            var centre = FruitMesh.Centre(mesh);
            return Pieces[key] = (mesh, centre);
        }
    }

    // ----- the level's side ---------------------------------------------------------------------

    /// <summary>A paper tray of peach slices lying on their sides (built once for the level's table).</summary>
    public static Mesh PeachDish()
    {
        var b = new ModelBuilder();
        Tray(b, V(0.34f, 0.05f, 0.3f), C("#FFF8EC"), C("#F7D774"));
        var slice = FruitMesh.Piece(PeachLook, 0f, 45f, "peach slice");
        for (int i = 0; i < 6; i++)
        {
            float x = -0.1f + (i % 3) * 0.1f;
            float z = i < 3 ? -0.06f : 0.07f;
            b.With(Color.White, V(x, 0.06f, z), V(90f, 20f + i * 13f, 0f), V(0.42f, 0.42f, 0.42f)).Mesh(slice);
        }
        return b.Build("peach slices");
    }

    /// <summary>A little bowl with two avocado halves, cut faces and stones up (built once for the level's table).</summary>
    public static Mesh AvocadoDish()
    {
        var b = new ModelBuilder();
        b.With(C("#7FD1B9"), V(0, 0.03f, 0)).Cylinder(0.12f, 0.15f, 0.06f, 20);
        b.With(C("#FFF8EC"), V(0, 0.0605f, 0)).Disc(0.135f, 20);
        var half = FruitMesh.Piece(AvocadoLook, Slices.RightHalf.From, Slices.RightHalf.To, "avocado half");
        // The right half's cut face looks along −x; turn it to look up.
        float roll = Vector3.Transform(-Vector3.UnitX, MathX.Euler(0, 0, 90)).Y > 0.5f ? 90f : -90f;
        b.With(Color.White, V(-0.05f, 0.08f, 0.01f), V(0, 20, roll), V(0.36f, 0.36f, 0.36f)).Mesh(half);
        b.With(Color.White, V(0.06f, 0.08f, -0.02f), V(0, 200, roll), V(0.36f, 0.36f, 0.36f)).Mesh(half);
        return b.Build("avocado halves");
    }

    /// <summary>What waits on the dish's plate before it is cut: the fruit and a small knife.</summary>
    public static Mesh RawLook(CuttingFruit fruit) => Cached($"raw {fruit.Kind}", () =>
    {
        var b = new ModelBuilder();
        var whole = Piece(fruit, Slices.Whole).Mesh;
        float k = 0.2f / MathF.Max(whole.Bounds.Size.X, MathF.Max(whole.Bounds.Size.Y, whole.Bounds.Size.Z)) * 1.6f;
        b.With(Color.White, V(-0.05f, whole.Bounds.Size.Y * k / 2, 0.04f), V(0, 20, 0), V(k, k, k)).Mesh(whole);
        // The knife lies in front of the fruit, its blade pointing right.
        b.With(C("#5B3A29"), V(-0.08f, 0.014f, -0.17f), V(0, -8, 0)).RoundedSlab(V(0.15f, 0.028f, 0.045f), 0.012f);
        b.With(C("#D8DDE3"), V(0.1f, 0.008f, -0.195f), V(0, -8, 0)).Prism([new(-0.11f, -0.025f), new(0.11f, -0.008f), new(0.11f, 0.008f), new(-0.11f, 0.025f)], 0.012f);
        return b.Build($"raw {fruit.Kind}");
    });

    private static void Tray(ModelBuilder b, Vector3 size, Color paper, Color stripe)
    {
        float w = size.X, h = size.Y, d = size.Z, wall = 0.012f;
        b.With(paper, V(0, 0.006f, 0)).Box(V(w, 0.012f, d));
        b.With(paper, V(-w / 2 + wall / 2, h / 2, 0)).Box(V(wall, h, d));
        b.With(paper, V(w / 2 - wall / 2, h / 2, 0)).Box(V(wall, h, d));
        b.With(paper, V(0, h / 2, -d / 2 + wall / 2)).Box(V(w, h, wall));
        b.With(paper, V(0, h / 2, d / 2 - wall / 2)).Box(V(w, h, wall));
        b.With(stripe, V(0, h * 0.55f, -d / 2 - 0.001f)).Box(V(w * 0.98f, h * 0.25f, 0.004f));
        b.With(stripe, V(0, h * 0.55f, d / 2 + 0.001f)).Box(V(w * 0.98f, h * 0.25f, 0.004f));
    }

    private static Mesh Centred(Mesh m)
    {
        FruitMesh.Centre(m);
        return m;
    }

    // ----- the kitchen behind the fruit ---------------------------------------------------------

    /// <summary>The wall behind the fruit: cream tiles with a window and curtains, facing −z, its foot at y = 0.</summary>
    public static Mesh Wall(float width, float height) => Cached($"cutting wall {width} {height}", () =>
    {
        var b = new ModelBuilder();
        b.With(C("#E4CFAF"), V(0, height / 2, 0.05f)).Box(V(width, height, 0.1f));
        const float tile = 0.62f;
        int cols = (int)MathF.Ceiling(width / tile) + 1, rows = (int)MathF.Ceiling(height / tile) + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                float x = -width / 2 + (c + 0.5f) * tile - (r % 2) * tile * 0.5f;
                float y = (r + 0.5f) * tile;
                if (x < -width / 2 - tile / 2 || x > width / 2 + tile / 2 || y > height) continue;
                var tone = (r * 7 + c * 3) % 5 == 0 ? C("#F3E0C4") : Palette.Wall;
                b.With(tone, V(x, y, -0.01f), V(90, 0, 0)).RoundedSlab(V(tile - 0.05f, 0.03f, tile - 0.05f), 0.04f, 2);
            }
        }
        return b.Build("cutting wall");
    });

    /// <summary>A window with blue sky, clouds and a sun, between coral curtains; its middle at the origin, facing −z.</summary>
    public static Mesh Window() => Cached("cutting window", () =>
    {
        var b = new ModelBuilder();
        float w = 3.2f, h = 2.6f;
        b.With(C("#FBF8F2"), V(0, 0, 0)).Box(V(w + 0.3f, h + 0.3f, 0.12f));
        b.With(C("#A8DBF5"), V(0, 0.3f, -0.07f)).Box(V(w, h - 0.6f, 0.02f));
        b.With(C("#D3EEFB"), V(0, -0.9f, -0.07f)).Box(V(w, 0.6f, 0.021f));
        b.With(C("#FFE08A"), V(0.95f, 0.75f, -0.09f), V(90, 0, 0)).Cylinder(0.3f, 0.3f, 0.02f, 24);
        foreach (var (x, y, s) in new[] { (-0.8f, 0.5f, 1f), (0.3f, 0.05f, 0.8f), (-0.1f, 0.95f, 0.6f) })
        {
            b.With(Color.White, V(x, y, -0.1f)).Sphere(V(0.32f * s, 0.16f * s, 0.02f));
            b.With(Color.White, V(x + 0.22f * s, y + 0.08f * s, -0.1f)).Sphere(V(0.22f * s, 0.16f * s, 0.02f));
            b.With(Color.White, V(x - 0.24f * s, y + 0.02f * s, -0.1f)).Sphere(V(0.2f * s, 0.12f * s, 0.02f));
        }
        // The cross bars and the sill.
        b.With(C("#FBF8F2"), V(0, 0, -0.1f)).Box(V(0.08f, h, 0.06f));
        b.With(C("#FBF8F2"), V(0, 0.1f, -0.1f)).Box(V(w, 0.08f, 0.06f));
        b.With(C("#F0E6D6"), V(0, -h / 2 - 0.2f, -0.15f)).Box(V(w + 0.6f, 0.1f, 0.35f));
        // Curtains gathered at the sides, with stripes.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int f = 0; f < 5; f++)
            {
                float x = side * (w / 2 + 0.05f - f * 0.14f);
                var tone = f % 2 == 0 ? C("#F28C8C") : C("#F7B0A8");
                b.With(tone, V(x, 0.05f, -0.2f - f * 0.01f), V(0, 0, 90)).Capsule(h + 0.2f, 0.09f, 10, 6);
            }
        }
        b.With(C("#C8946A"), V(0, h / 2 + 0.3f, -0.25f), V(0, 0, 90)).Cylinder(0.04f, 0.04f, w + 1.2f, 10);
        return b.Build("cutting window");
    });

    /// <summary>A red gingham cloth hanging over the counter: width × height, its top edge at the origin, facing −z.</summary>
    public static Mesh Cloth(float width, float height) => Cached($"cutting cloth {width} {height}", () =>
    {
        var b = new ModelBuilder();
        const float check = 0.34f;
        int cols = (int)MathF.Ceiling(width / check), rows = (int)MathF.Ceiling(height / check);
        var white = C("#FFF8F0");
        var light = C("#F4A3A3");
        var red = C("#E25B5B");
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                bool a = r % 2 == 0, d = c % 2 == 0;
                var tone = a && d ? red : a || d ? light : white;
                float x = -width / 2 + (c + 0.5f) * check;
                float y = -(r + 0.5f) * check;
                b.With(tone, V(x, y, 0)).Box(V(check + 0.002f, check + 0.002f, 0.04f));
            }
        }
        // The counter's wooden edge above the cloth.
        b.With(Palette.TableDark, V(0, 0.09f, 0.02f)).Box(V(width + 0.2f, 0.18f, 0.1f));
        b.With(Palette.Table, V(0, 0.19f, 0.3f)).Box(V(width + 0.2f, 0.04f, 0.7f));
        return b.Build("cutting cloth");
    });
}
