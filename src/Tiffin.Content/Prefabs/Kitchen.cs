using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// The kitchen around a level: the wooden table the player works on (its top is y = 0), the floor
/// and cream wall behind the counter where the customer stands, a shelf of jars, and the warm key
/// light from the upper left.
/// </summary>
public static class Kitchen
{
    public const float TableBackZ = 2.0f;
    public const float TableFrontZ = -5.5f;
    public const float TableHalfWidth = 4.5f;
    public const float FloorY = -1.2f;
    public const float WallZ = 5.5f;

    private static Mesh? _table, _room, _plate, _tray;

    public static GameObject Build(Scene scene)
    {
        var root = scene.CreateObject("Kitchen");
        var table = Prefab.Model(scene, "Table", root.Transform, TableMesh(), Prefab.Surface(0.15f), Vector3.Zero);
        table.Layer = Prefab.TableLayer;
        // The table only receives shadows; drawing it into the shadow map costs a full pass for nothing.
        table.GetComponent<MeshRenderer>()!.CastShadows = false;
        float depth = TableBackZ - TableFrontZ;
        Prefab.Solid(table, new Vector3(0, -0.15f, (TableBackZ + TableFrontZ) / 2), new Vector3(TableHalfWidth * 2, 0.3f, depth));
        var room = Prefab.Model(scene, "Room", root.Transform, RoomMesh(), Prefab.Surface(0.05f), Vector3.Zero);
        room.GetComponent<MeshRenderer>()!.CastShadows = false;

        var sun = Prefab.Empty(scene, "Key Light", root.Transform, new Vector3(-4, 9, -4), new Vector3(55, 35, 0));
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF1DC");
        light.Ambient = 0.45f;
        light.Intensity = 1f;
        return root;
    }

    private static Mesh TableMesh() => _table ??= BuildTable();

    private static Mesh BuildTable()
    {
        var b = new ModelBuilder();
        float depth = TableBackZ - TableFrontZ;
        // Planks run across the view, with thin dark gaps between them.
        int planks = 11;
        float plank = depth / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = TableFrontZ + plank * (i + 0.5f);
            var tone = i % 3 == 0 ? Palette.Table : i % 3 == 1 ? Palette.Shade(Palette.Table, 0.95f) : Palette.Shade(Palette.Table, 1.04f);
            b.With(tone, new Vector3(0, -0.15f, z)).Box(new Vector3(TableHalfWidth * 2, 0.3f, plank - 0.025f));
            b.With(Palette.TableDark, new Vector3(0, -0.16f, z + plank / 2)).Box(new Vector3(TableHalfWidth * 2, 0.3f, 0.03f));
            // A few knots and grain streaks.
            float kx = ((i * 37) % 70 - 35) / 10f;
            b.With(Palette.Shade(Palette.TableDark, 1.05f), new Vector3(kx, 0.001f, z + 0.05f)).Sphere(new Vector3(0.09f, 0.002f, 0.05f), 10, 3);
            b.With(Palette.Shade(Palette.Table, 0.9f), new Vector3(-kx * 0.7f, 0.001f, z - 0.1f)).Box(new Vector3(1.2f, 0.002f, 0.015f));
        }
        // The back edge of the counter, a darker band.
        b.With(Palette.TableDark, new Vector3(0, -0.05f, TableBackZ + 0.06f)).Box(new Vector3(TableHalfWidth * 2, 0.4f, 0.12f));
        return b.Build("table");
    }

    private static Mesh RoomMesh() => _room ??= BuildRoom();

    private static Mesh BuildRoom()
    {
        var b = new ModelBuilder();
        float floorDepth = WallZ - TableBackZ;
        b.With(Color.FromHex("#D9BFA0"), new Vector3(0, FloorY - 0.05f, TableBackZ + floorDepth / 2)).Box(new Vector3(16, 0.1f, floorDepth + 0.2f));
        for (int i = 0; i < 8; i++)
            b.With(Color.FromHex("#CDB18F"), new Vector3(-7 + i * 2, FloorY + 0.001f, TableBackZ + floorDepth / 2)).Box(new Vector3(0.03f, 0.002f, floorDepth));
        b.With(Palette.Wall, new Vector3(0, 3, WallZ + 0.05f)).Box(new Vector3(16, 9, 0.1f));
        // Tiles behind the counter and a trim line above them.
        for (int row = 0; row < 3; row++)
            for (int col = -8; col < 8; col++)
            {
                var tone = (row + col) % 2 == 0 ? Color.FromHex("#FBF3E6") : Color.FromHex("#EFE0C8");
                b.With(tone, new Vector3(col * 0.6f + 0.3f, FloorY + 0.35f + row * 0.6f, WallZ - 0.005f)).Box(new Vector3(0.57f, 0.57f, 0.02f));
            }
        b.With(Palette.WallTrim, new Vector3(0, FloorY + 2.05f, WallZ - 0.03f)).Box(new Vector3(16, 0.12f, 0.06f));
        // A shelf with jars of pasta, jam and tea.
        const float shelfY = 1.85f;
        b.With(Palette.TableDark, new Vector3(-3.0f, shelfY, WallZ - 0.25f)).Box(new Vector3(2.4f, 0.08f, 0.5f));
        (float x, string glass, string lid, float h)[] jars = [(-3.8f, "#F7D774", "#F28C8C", 0.55f), (-3.25f, "#F28C8C", "#7FD1B9", 0.45f), (-2.7f, "#A8744F", "#7FB8F2", 0.5f), (-2.15f, "#7FD1B9", "#F7D774", 0.4f)];
        foreach (var (x, glass, lid, h) in jars)
        {
            b.With(Color.FromHex(glass), new Vector3(x, shelfY + 0.04f + h / 2, WallZ - 0.25f)).Cylinder(0.2f, 0.2f, h, 14);
            b.With(Color.FromHex(lid), new Vector3(x, shelfY + 0.08f + h, WallZ - 0.25f)).Cylinder(0.21f, 0.21f, 0.08f, 14);
        }
        // A round clock on the right.
        b.With(Color.FromHex("#FFFFFF"), new Vector3(2.9f, 2.15f, WallZ - 0.04f), new Vector3(-90, 0, 0)).Cylinder(0.5f, 0.5f, 0.06f, 24);
        b.With(Palette.Action, new Vector3(2.9f, 2.15f, WallZ - 0.05f), new Vector3(-90, 0, 0)).Torus(0.5f, 0.05f, 24, 6);
        b.With(Palette.Ink, new Vector3(2.9f, 2.3f, WallZ - 0.09f)).Box(new Vector3(0.04f, 0.3f, 0.02f));
        b.With(Palette.Ink, new Vector3(3.0f, 2.15f, WallZ - 0.09f)).Box(new Vector3(0.22f, 0.04f, 0.02f));
        return b.Build("room");
    }

    /// <summary>A white plate with a rim; its top is at y = 0.04 in its own space.</summary>
    public static Mesh PlateMesh() => _plate ??= ModelDetail.Build(b => b
        .With(Palette.Plate, new Vector3(0, 0.02f, 0)).Cylinder(0.4f, 0.44f, 0.04f, 28)
        .With(Color.FromHex("#EFE8DC"), new Vector3(0, 0.043f, 0)).Torus(0.41f, 0.018f, 28, 6)
        .With(Color.FromHex("#F4EEE4"), new Vector3(0, 0.041f, 0)).Disc(0.3f, 28)
        .Build("plate"));

    /// <summary>The serving tray the customer carries the closed box away on.</summary>
    public static Mesh TrayMesh() => _tray ??= new ModelBuilder()
        .With(Color.FromHex("#D9B38C"), new Vector3(0, 0.025f, 0)).RoundedSlab(new Vector3(1.7f, 0.05f, 1.3f), 0.15f)
        .With(Color.FromHex("#C49A6C"), new Vector3(-0.78f, 0.07f, 0)).RoundedSlab(new Vector3(0.08f, 0.08f, 0.7f), 0.03f)
        .With(Color.FromHex("#C49A6C"), new Vector3(0.78f, 0.07f, 0)).RoundedSlab(new Vector3(0.08f, 0.08f, 0.7f), 0.03f)
        .Build("tray");
}
