using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// A pastel plastic lunch box: a tub with rounded corners, dividers between its compartments,
/// and a lid with a clip. The box's origin is the centre of its base on the table.
/// </summary>
public static class LunchBoxModel
{
    public const float Width = 1.4f;
    public const float Depth = 1.05f;
    public const float WallHeight = 0.26f;
    public const float Wall = 0.05f;
    public const float FloorTop = 0.05f;
    public const float Divider = 0.03f;
    /// <summary>Trigger volumes reach well above the flying height of carried food.</summary>
    public const float VolumeHeight = 2.4f;
    /// <summary>How far a trigger volume stays inside its compartment's walls: food aimed at the
    /// middle of a compartment reaches over the dividers, and must not reach a neighbour's volume.</summary>
    public const float VolumeInset = 0.13f;
    private const float MinVolume = 0.03f;

    /// <summary>The lid's local position when closed on the box.</summary>
    public static readonly Vector3 LidClosed = new(0, WallHeight, 0);

    /// <summary>Interior rectangles of the compartments, columns left to right, cells front to back.</summary>
    public static List<Vector4> Layout(BoxRow box)
    {
        var rects = new List<Vector4>();
        float x0 = -Width / 2 + Wall, x1 = Width / 2 - Wall, z0 = -Depth / 2 + Wall, z1 = Depth / 2 - Wall;
        float total = box.Columns.Sum(c => c.Width);
        float inner = x1 - x0 - Divider * (box.Columns.Count - 1);
        float x = x0;
        foreach (var col in box.Columns)
        {
            float w = inner * col.Width / total;
            float dTotal = col.Cells.Sum(c => c.Depth);
            float dInner = z1 - z0 - Divider * (col.Cells.Count - 1);
            float z = z0;
            foreach (var cell in col.Cells)
            {
                float d = dInner * cell.Depth / dTotal;
                rects.Add(new Vector4(x, z, x + w, z + d));
                z += d + Divider;
            }
            x += w + Divider;
        }
        return rects;
    }

    /// <summary>Makes (and keeps) the meshes of a box without building anything.</summary>
    public static void Warm(BoxRow row)
    {
        var color = Palette.BoxColor(row.Color);
        var rects = Layout(row);
        BodyMesh(color, rects);
        LidMesh(color, rects);
    }

    public static LunchBoxParts Build(Scene scene, Transform parent, BoxRow row, int index, Vector3 position)
    {
        var color = Palette.BoxColor(row.Color);
        var root = Prefab.Empty(scene, $"LunchBox_{index}", parent, position);
        var rects = Layout(row);
        var body = Prefab.Model(scene, $"Body_{index}", root.Transform, BodyMesh(color, rects), Prefab.Surface(0.55f), Vector3.Zero);
        body.Layer = Prefab.PropsLayer;
        Prefab.Solid(body, new Vector3(0, FloorTop / 2, 0), new Vector3(Width, FloorTop, Depth));
        var lid = Prefab.Model(scene, $"Lid_{index}", root.Transform, LidMesh(color, rects), Prefab.Surface(0.55f), LidClosed);
        lid.Layer = Prefab.PropsLayer;

        var cells = new List<CompartmentParts>();
        var compartmentRows = row.Compartments.ToList();
        for (int k = 0; k < rects.Count; k++)
        {
            var r = rects[k];
            var cellRow = compartmentRows[k];
            var centre = new Vector3((r.X + r.Z) / 2, FloorTop, (r.Y + r.W) / 2);
            var size = new Vector2(r.Z - r.X, r.W - r.Y);
            int n = k + 1;
            var volume = Prefab.Empty(scene, $"Compartment_{index}_{n}", root.Transform, centre);
            var volumeSize = new Vector3(MathF.Max(size.X - 2 * VolumeInset, MinVolume), VolumeHeight, MathF.Max(size.Y - 2 * VolumeInset, MinVolume));
            Prefab.Solid(volume, new Vector3(0, VolumeHeight / 2 - FloorTop, 0), volumeSize, trigger: true);
            var point = Prefab.Empty(scene, $"PlacingPoint_{index}_{n}", root.Transform, centre);
            GameObject? left = null, right = null;
            if (cellRow.Special)
            {
                left = Prefab.Empty(scene, "LeftBorder", point.Transform, new Vector3(-size.X / 2 + 0.04f, 0, 0));
                right = Prefab.Empty(scene, "RightBorder", point.Transform, new Vector3(size.X / 2 - 0.04f, 0, 0));
            }
            var green = Glow(scene, root.Transform, $"Glow_{index}_{n}_Green", centre, size, Palette.Tick, Sprite.Tick);
            var red = Glow(scene, root.Transform, $"Glow_{index}_{n}_Red", centre, size, Palette.Warning, Sprite.Cross);
            cells.Add(new CompartmentParts
            {
                Row = cellRow, Volume = volume, PlacingPoint = point, LeftBorder = left, RightBorder = right,
                Green = green, Red = red, Rect = r,
            });
        }
        return new LunchBoxParts { Root = root, Body = body, Lid = lid, Compartments = cells, Color = color };
    }

    // A glow: a tinted quad on the compartment floor and a tick or cross above the walls, so the
    // answer reads without colour too. Hidden until food is held.
    private static GameObject Glow(Scene scene, Transform parent, string name, Vector3 centre, Vector2 size, Color color, Sprite mark)
    {
        var go = Prefab.Empty(scene, name, parent, centre + new Vector3(0, 0.006f, 0), new Vector3(90, 0, 0));
        var quad = go.AddComponent<SpriteRenderer>();
        quad.Sprite = Sprite.Rounded;
        quad.Color = color.WithAlpha(0.6f);
        quad.Size = size - new Vector2(0.02f, 0.02f);
        // The badge first: sprites draw in build order, the mark on top of it.
        float s = MathF.Min(0.26f, MathF.Min(size.X, size.Y) * 0.6f);
        var disc = Prefab.Empty(scene, "Badge", go.Transform, new Vector3(0, 0, -(WallHeight + 0.05f)));
        var bd = disc.AddComponent<SpriteRenderer>();
        bd.Sprite = Sprite.Circle;
        bd.Color = color.WithAlpha(0.9f);
        bd.Size = new Vector2(s * 1.35f, s * 1.35f);
        var icon = Prefab.Empty(scene, "Mark", go.Transform, new Vector3(0, 0, -(WallHeight + 0.06f)));
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.Sprite = mark;
        sr.Color = Color.White;
        sr.Size = new Vector2(s, s);
        go.SetActive(false);
        return go;
    }

    private static Mesh BodyMesh(Color color, List<Vector4> rects) =>
        MeshMemo.Get(("lunch box BodyMesh", color, string.Join(";", rects)), () => ModelDetail.Build(b => MakeBodyMesh(b, color, rects)));

    private static Mesh MakeBodyMesh(ModelBuilder b, Color color, List<Vector4> rects)
    {
        var floor = Palette.Shade(color, 1.18f);
        var wall = color;
        var divider = Palette.Shade(color, 1.08f);
        b.With(Palette.Shade(color, 0.85f), new Vector3(0, FloorTop / 2, 0)).RoundedSlab(new Vector3(Width, FloorTop, Depth), 0.12f);
        b.With(floor, new Vector3(0, FloorTop + 0.001f, 0)).RoundedSlab(new Vector3(Width - Wall * 2, 0.002f, Depth - Wall * 2), 0.06f);
        float h = WallHeight;
        b.With(wall, new Vector3(0, h / 2, -Depth / 2 + Wall / 2)).Box(new Vector3(Width - 0.24f, h, Wall));
        b.With(wall, new Vector3(0, h / 2, Depth / 2 - Wall / 2)).Box(new Vector3(Width - 0.24f, h, Wall));
        b.With(wall, new Vector3(-Width / 2 + Wall / 2, h / 2, 0)).Box(new Vector3(Wall, h, Depth - 0.24f));
        b.With(wall, new Vector3(Width / 2 - Wall / 2, h / 2, 0)).Box(new Vector3(Wall, h, Depth - 0.24f));
        // Rounded corners: quarter tubes as short cylinders.
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var c = new Vector3(sx * (Width / 2 - 0.12f), h / 2, sz * (Depth / 2 - 0.12f));
            b.With(wall, c).Cylinder(0.12f, 0.12f, h, 12, true);
        }
        // A lighter rim along the top of the walls.
        b.With(Palette.Shade(color, 1.25f), new Vector3(0, h + 0.005f, -Depth / 2 + Wall / 2)).Box(new Vector3(Width - 0.24f, 0.01f, Wall + 0.01f));
        b.With(Palette.Shade(color, 1.25f), new Vector3(0, h + 0.005f, Depth / 2 - Wall / 2)).Box(new Vector3(Width - 0.24f, 0.01f, Wall + 0.01f));
        // Dividers: between columns the full depth, between cells the column's width.
        var xs = rects.Select(r => r.X).Distinct().OrderBy(v => v).Skip(1);
        foreach (var x in xs)
            b.With(divider, new Vector3(x - Divider / 2, h * 0.42f, 0)).Box(new Vector3(Divider, h * 0.84f, Depth - Wall * 2));
        foreach (var r in rects)
            if (r.Y > -Depth / 2 + Wall + 0.01f)
                b.With(divider, new Vector3((r.X + r.Z) / 2, h * 0.42f, r.Y - Divider / 2)).Box(new Vector3(r.Z - r.X, h * 0.84f, Divider));
        return b.Build("lunch box");
    }

    // The lid shows the compartments underneath as a little map in its top, so boxes can be
    // told apart before one is opened.
    private static Mesh LidMesh(Color color, List<Vector4> rects) =>
        MeshMemo.Get(("lunch box LidMesh", color, string.Join(";", rects)), () => ModelDetail.Build(b => MakeLidMesh(b, color, rects)));

    private static Mesh MakeLidMesh(ModelBuilder b, Color color, List<Vector4> rects)
    {
        b.With(Palette.Shade(color, 0.92f), new Vector3(0, 0.03f, 0)).RoundedSlab(new Vector3(Width + 0.03f, 0.06f, Depth + 0.03f), 0.13f);
        const float k = 0.8f;
        foreach (var r in rects)
        {
            var centre = new Vector3((r.X + r.Z) / 2 * k, 0.064f, (r.Y + r.W) / 2 * k);
            var size = new Vector3((r.Z - r.X) * k - 0.04f, 0.008f, (r.W - r.Y) * k - 0.04f);
            b.With(Palette.Shade(color, 1.16f), centre).RoundedSlab(size, 0.04f);
        }
        b.With(Palette.Shade(color, 0.75f), new Vector3(0, -0.02f, -Depth / 2 - 0.02f)).Box(new Vector3(0.3f, 0.1f, 0.03f));
        return b.Build("lid");
    }
}
