/*
 * Builds the low-poly mesh for a named food from coloured primitive shapes and keeps it for reuse.
 * For is the way in: under a lock it returns the cached mesh, or takes a dish from FoodCatalog, or
 * runs the matching recipe through Built and Model. Whichever way it was made, the mesh is shifted
 * so that its bounds' centre is the origin before it is cached. Recipes only append shapes to the
 * ModelBuilder they are given, which lets the same recipe run again at a coarser tolerance for the
 * detail levels. Their heights start near y = 0, but that base is lost in the shift.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// One mesh per food, modelled from simple shapes so each is known at a glance: an apple with its
/// stem and leaf, a flatter tomato under a green star, broccoli florets on a stalk, a cheese wedge
/// with holes, a milk carton with its gable top. Meshes are centred on their bounds.
/// </summary>
public static class FoodModels
{
    /// <summary>
    /// Read and written only inside For, while Gate is held. Entries are never removed, so a mesh
    /// handed out once stays the shared instance for that name, and editing its vertices would
    /// change every item using it.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    private static Color C(string hex) => Color.FromHex(hex);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The mesh of a food type (built once, shared by every item of that type).</summary>
    public static Mesh For(string type)
    {
        // The lock spans lookup, build and store, so two threads asking for the same new food
        // cannot both build it. The cost is that a first request for one food waits while another
        // is being built.
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            // The catalogue is asked first, so a name with a dish model there never reaches the
            // switch in Model. Dishes are centred like the rest, but get no coarser versions here.
            if (FoodCatalog.DishModel(type) is { } dish) m = Centred(dish());
            else
            {
                // An unknown name throws from inside this call, before anything is cached, so a
                // later request for it tries again and throws again.
                m = Built(type, new ModelBuilder());
                // The coarser versions move by the same offset, so they sit exactly where the full one does.
                var centre = m.Bounds.Center;
                // Moves m in place, which is why the result is ignored. The centre has to be read
                // before this call, since the offset is also needed for the coarser versions.
                Centred(m, centre);
                // The callback starts a fresh builder and replays the recipe, so a recipe must
                // give the same layout on each run and depend on nothing but its name and builder.
                // It touches neither Cache nor Gate.
                ModelDetail.AddLodsLater(m, tolerance => Centred(Built(type, new ModelBuilder { Tolerance = tolerance }), centre));
            }
            Cache[type] = m;
            return m;
        }
    }

    /// <summary>Whether a food type has a model.</summary>
    public static bool Has(string type) => FoodCatalog.Contains(type);

    /// <summary>
    /// Shared by the full mesh and its coarser versions; only the builder's Tolerance differs
    /// between them.
    /// </summary>
    private static Mesh Built(string type, ModelBuilder b)
    {
        Model(type, b);
        return b.Build(type);
    }

    // Moves the vertices so the bounds' centre is the origin.
    private static Mesh Centred(Mesh m) => Centred(m, m.Bounds.Center);

    /// <summary>
    /// Subtracts a given point from each vertex, in place, and returns the same mesh. The egg, for
    /// example, spans y = 0 to 0.3, so its centre height of 0.15 is taken off and it ends up from
    /// -0.15 to 0.15. A second call with the same centre would shift the mesh again.
    /// </summary>
    private static Mesh Centred(Mesh m, Vector3 centre)
    {
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= centre;
        // The loop writes straight into the vertex array, so the mesh has to be told afterwards
        // that its data changed.
        m.MarkChanged();
        return m;
    }

    private static void Model(string type, ModelBuilder b)
    {
        // Names match exactly, including case, and FoodItem.Create parses the same string as a
        // FoodType, so a case label for a placeable food must equal the enum name. Some labels are
        // broader than their model: "Vegetables" draws a carrot and "Decorations" a skewer.
        switch (type)
        {
            case "Apple": Apple(b); break;
            case "Tomato": Tomato(b); break;
            case "Strawberry": Strawberry(b, V(0, 0, 0), 1f); break;
            case "Cherry": Cherry(b); break;
            case "Blueberry": Blueberries(b); break;
            case "Broccoli": Broccoli(b); break;
            case "Cheese": Cheese(b); break;
            case "Egg": b.With(C("#FFF4E0"), V(0, 0.15f, 0)).Sphere(V(0.105f, 0.15f, 0.105f)); break;
            case "Sausages": Sausages(b); break;
            case "Vegetables": Carrot(b); break;
            case "Cucumber": Cucumber(b); break;
            case "Cookie": Cookie(b); break;
            case "SmileCookie": SmileCookie(b); break;
            case "AppleSlices": AppleSlices(b); break;
            case "Macaron": Macaron(b); break;
            case "Cupcakes": Cupcake(b); break;
            case "Milk": Milk(b); break;
            case "Juice": Juice(b); break;
            case "CocaCola": Cola(b); break;
            case "Sandwich": Sandwich(b); break;
            case "Banana": Banana(b); break;
            case "Rice": RiceBall(b); break;
            case "HotDog": HotDog(b); break;
            case "Croissants": Croissant(b); break;
            case "Pizza": Pizza(b); break;
            case "Decorations": Skewer(b); break;
            case "IceCream": IceCream(b); break;
            case "BelgianWaffle": BelgianWaffle(b); break;
            // Has consults only FoodCatalog, not this switch, so a catalogue name without a dish
            // model needs a case above or For ends here.
            default: throw new KeyNotFoundException($"no food model for '{type}'");
        }
    }

    private static void Apple(ModelBuilder b)
    {
        b.With(C("#D62839"), V(0, 0.17f, 0)).Sphere(V(0.17f, 0.16f, 0.17f), 16, 10);
        // A darker cap around the stem. Its top is at 0.31 + 0.03 = 0.34, just above the body's
        // top at 0.17 + 0.16 = 0.33, while its rim sinks into the body, so it shows as a patch and
        // not as a separate disc.
        b.With(C("#B81D2F"), V(0, 0.31f, 0)).Sphere(V(0.07f, 0.03f, 0.07f));
        b.With(C("#6B4226"), V(0.01f, 0.36f, 0), V(0, 0, -12)).Cylinder(0.014f, 0.012f, 0.1f, 6);
        b.With(C("#4CAF50"), V(0.07f, 0.37f, 0), V(0, 30, 25)).Sphere(V(0.07f, 0.012f, 0.035f), 10, 6);
    }

    private static void Tomato(ModelBuilder b)
    {
        b.With(C("#F04A2A"), V(0, 0.13f, 0)).Sphere(V(0.165f, 0.13f, 0.165f), 16, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            var dir = new Vector3(MathF.Cos(a * MathX.Deg2Rad), 0, MathF.Sin(a * MathX.Deg2Rad));
            // The leaf is long in x, and a positive yaw turns x towards -z, so the yaw must be -a
            // for the leaf to point along dir. With +a the five leaves would no longer radiate
            // from the stem.
            b.With(C("#2E8B3A"), V(0, 0.258f, 0) + dir * 0.05f, V(0, -a, -8)).Sphere(V(0.06f, 0.012f, 0.022f), 8, 5);
        }
        b.With(C("#2E7D32"), V(0, 0.285f, 0)).Cylinder(0.016f, 0.012f, 0.05f, 6);
    }

    /// <summary>
    /// Places a strawberry at any point and size. Both the offsets and the shape scale are
    /// multiplied by k, which keeps the pieces joined: at k = 0.5 the body is half as big and its
    /// centre drops from 0.1 to 0.05. Scaling only one of the two would pull the parts apart or
    /// push them together.
    /// </summary>
    private static void Strawberry(ModelBuilder b, Vector3 at, float k)
    {
        b.With(C("#E8283C"), at + V(0, 0.1f, 0) * k, null, V(k, k, k)).Cylinder(0.03f, 0.1f, 0.14f, 14);
        b.With(C("#E8283C"), at + V(0, 0.17f, 0) * k, null, V(k, k, k)).Sphere(V(0.1f, 0.04f, 0.1f));
        b.With(C("#E8283C"), at + V(0, 0.03f, 0) * k, null, V(k, k, k)).Sphere(V(0.032f, 0.03f, 0.032f));
        for (int i = 0; i < 10; i++)
        {
            // Steps of 137.5 degrees, the golden angle, scatter the seeds around the fruit without
            // lining them up in columns.
            float a = i * 137.5f * MathX.Deg2Rad;
            float y = 0.06f + (i % 4) * 0.028f;
            // Follows the slope of the body, which widens from 0.03 at y = 0.03 to 0.1 at y =
            // 0.17, or 0.5 per unit of height. The last 0.012 puts the seed outside that surface:
            // at y = 0.06 the body's radius is 0.045 and the seed sits at 0.057. Changing the
            // body's cylinder means changing this line too.
            float r = 0.03f + (y - 0.03f) * 0.5f + 0.012f;
            b.With(C("#F7E27A"), at + V(MathF.Cos(a) * r, y, MathF.Sin(a) * r) * k, null, V(k, k, k)).Sphere(V(0.009f, 0.012f, 0.009f), 5, 4);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            var dir = new Vector3(MathF.Cos(a * MathX.Deg2Rad), 0, MathF.Sin(a * MathX.Deg2Rad));
            b.With(C("#3D9A3D"), at + (V(0, 0.205f, 0) + dir * 0.045f) * k, V(0, -a, -15), V(k, k, k)).Sphere(V(0.055f, 0.01f, 0.022f), 8, 5);
        }
        b.With(C("#2E7D32"), at + V(0, 0.23f, 0) * k, null, V(k, k, k)).Cylinder(0.01f, 0.008f, 0.05f, 6);
    }

    private static void Cherry(ModelBuilder b)
    {
        b.With(C("#B3122E"), V(-0.065f, 0.065f, 0)).Sphere(V(0.068f, 0.065f, 0.068f));
        b.With(C("#C2183A"), V(0.065f, 0.062f, 0.02f)).Sphere(V(0.066f, 0.062f, 0.066f));
        // The opposite 22 degree tilts bring both stems together near x = 0, y = 0.26, while their
        // lower ends stay inside the cherries. Tilt, length and position have to change together
        // to keep that join.
        b.With(C("#5D7A2A"), V(-0.035f, 0.18f, 0), V(0, 0, -22)).Cylinder(0.008f, 0.007f, 0.17f, 5);
        b.With(C("#5D7A2A"), V(0.035f, 0.18f, 0.01f), V(0, 0, 22)).Cylinder(0.008f, 0.007f, 0.17f, 5);
        b.With(C("#4CAF50"), V(0.05f, 0.27f, 0), V(0, 20, 20)).Sphere(V(0.06f, 0.01f, 0.028f), 8, 5);
    }

    private static void Blueberries(ModelBuilder b)
    {
        Vector3[] at = [V(0, 0.05f, 0), V(0.09f, 0.05f, 0.02f), V(-0.085f, 0.05f, 0.03f), V(0.02f, 0.05f, 0.09f),
            V(0.03f, 0.05f, -0.09f), V(-0.06f, 0.05f, -0.07f), V(0.0f, 0.125f, 0.0f), V(0.06f, 0.115f, 0.04f)];
        for (int i = 0; i < at.Length; i++)
        {
            b.With(C(i % 2 == 0 ? "#3B4CA8" : "#33428F"), at[i]).Sphere(V(0.05f, 0.048f, 0.05f), 10, 7);
            // The dark crown pokes out only 0.004: its top is 0.046 + 0.006 = 0.052 above the
            // berry's centre, and the berry's own top is at 0.048.
            b.With(C("#1E2452"), at[i] + V(0, 0.046f, 0)).Sphere(V(0.014f, 0.006f, 0.014f), 6, 4);
        }
    }

    private static void Broccoli(ModelBuilder b)
    {
        b.With(C("#9CCB6B"), V(0, 0.1f, 0)).Cylinder(0.055f, 0.04f, 0.2f, 10);
        // A positive roll leans the top towards -x, so this branch reaches for the florets on the
        // left and the next one, with -35, for those on the right.
        b.With(C("#8BBE5A"), V(-0.05f, 0.19f, 0), V(0, 0, 35)).Cylinder(0.025f, 0.02f, 0.1f, 6);
        b.With(C("#8BBE5A"), V(0.05f, 0.19f, 0.01f), V(0, 0, -35)).Cylinder(0.025f, 0.02f, 0.1f, 6);
        Vector3[] florets = [V(0, 0.3f, 0), V(-0.1f, 0.25f, 0.02f), V(0.1f, 0.25f, -0.01f), V(0.02f, 0.26f, 0.1f),
            V(-0.02f, 0.26f, -0.1f), V(-0.07f, 0.3f, -0.06f), V(0.07f, 0.3f, 0.06f)];
        for (int i = 0; i < florets.Length; i++)
            b.With(C(i % 2 == 0 ? "#2F7D32" : "#3C9A3F"), florets[i]).Sphere(V(0.075f, 0.07f, 0.075f), 10, 7);
    }

    private static void Cheese(ModelBuilder b)
    {
        // A wedge cut from a wheel: a right triangle seen from above.
        b.With(C("#F6C945"), V(0, 0.1f, 0)).Prism([new(-0.18f, -0.15f), new(0.18f, -0.15f), new(-0.18f, 0.15f)], 0.2f);
        var hole = C("#D9A22A");
        // Holes on the top, the front and the long cut face.
        b.With(hole, V(-0.09f, 0.2f, -0.06f)).Disc(0.028f, 10);
        b.With(hole, V(-0.12f, 0.2f, 0.06f)).Disc(0.018f, 8);
        b.With(hole, V(0.02f, 0.2f, -0.1f)).Disc(0.02f, 8);
        // The front face is at z = -0.15, and the extra 0.001 keeps the disc from flickering
        // against it. A disc faces up by default, so a pitch of -90 turns it towards -z.
        b.With(hole, V(-0.05f, 0.07f, -0.151f), V(-90, 0, 0)).Disc(0.03f, 10);
        b.With(hole, V(0.1f, 0.14f, -0.151f), V(-90, 0, 0)).Disc(0.018f, 8);
        b.With(hole, V(-0.181f, 0.09f, 0.05f), V(0, 0, 90)).Disc(0.025f, 8);
        // The outward normal of the long cut face, which runs from (0.18, -0.15) to (-0.18, 0.15)
        // in x and z. The pitch of 90 below first turns a disc to face +z, then this yaw, about
        // 39.8 degrees, swings it round to the normal. Both depend on the wedge's corner points.
        var diag = Vector3.Normalize(V(0.15f, 0, 0.18f));
        float yaw = MathF.Atan2(diag.X, diag.Z) * MathX.Rad2Deg;
        b.With(hole, V(0.0f, 0.1f, 0.0f) + diag * 0.002f, V(90, yaw, 0)).Disc(0.03f, 10);
        b.With(hole, V(-0.07f, 0.15f, 0.06f) + diag * 0.002f, V(90, yaw, 0)).Disc(0.018f, 8);
        b.With(hole, V(0.08f, 0.06f, -0.07f) + diag * 0.002f, V(90, yaw, 0)).Disc(0.02f, 8);
    }

    private static void Sausages(ModelBuilder b)
    {
        b.With(C("#C9573A"), V(0, 0.06f, -0.055f), V(0, 8, 0)).Capsule(0.3f, 0.055f);
        b.With(C("#B84A30"), V(0.01f, 0.06f, 0.06f), V(0, -6, 0)).Capsule(0.3f, 0.055f);
        // The highlights repeat the yaw of the sausage beneath them, 8 and -6 degrees, so they
        // stay along its ridge. They are mostly sunk in: the sausage tops out at 0.115 and the
        // strip at 0.125.
        b.With(C("#E58A6A"), V(-0.04f, 0.113f, -0.055f), V(0, 8, 0)).Capsule(0.12f, 0.012f, 6, 4);
        b.With(C("#E58A6A"), V(0.03f, 0.113f, 0.06f), V(0, -6, 0)).Capsule(0.12f, 0.012f, 6, 4);
    }

    private static void Carrot(ModelBuilder b)
    {
        // Lies along x: thick end on the right with its leaves.
        b.With(C("#F28322"), V(0, 0.06f, 0), V(0, 0, 90)).Cylinder(0.06f, 0.012f, 0.42f, 12);
        // Four grooves, 0.08 apart. Their radius drops by 0.011 a step while the carrot thins by
        // about 0.009, so the bands stay slightly proud of the surface, by 0.012 at the first and
        // 0.007 at the last.
        for (int i = 0; i < 4; i++)
            b.With(C("#D96E14"), V(0.12f - i * 0.08f, 0.06f, 0), V(0, 0, 90)).Cylinder(0.062f - i * 0.011f, 0.06f - i * 0.011f, 0.008f, 10, false);
        b.With(C("#3FA34D"), V(-0.27f, 0.08f, 0.02f), V(0, 10, 70)).Cylinder(0.012f, 0.004f, 0.14f, 5);
        b.With(C("#4CB85A"), V(-0.27f, 0.06f, -0.03f), V(0, -20, 80)).Cylinder(0.012f, 0.004f, 0.13f, 5);
        b.With(C("#3FA34D"), V(-0.26f, 0.1f, 0f), V(0, 0, 55)).Cylinder(0.012f, 0.004f, 0.12f, 5);
    }

    private static void Cucumber(ModelBuilder b)
    {
        b.With(C("#2E7D32"), V(0, 0.065f, 0)).Capsule(0.32f, 0.065f, 14, 8);
        // The spots zigzag along the ridge: i % 2 - 0.5 is -0.5 or 0.5, which gives z = -0.015 or
        // 0.015.
        for (int i = 0; i < 5; i++)
            b.With(C("#4E9A52"), V(-0.12f + i * 0.06f, 0.128f, (i % 2 - 0.5f) * 0.03f)).Sphere(V(0.012f, 0.006f, 0.01f), 5, 4);
        // A cut end shows the pale flesh.
        b.With(C("#CDE8B5"), V(0.225f, 0.065f, 0), V(0, 0, 90)).Cylinder(0.05f, 0.05f, 0.01f, 12);
    }

    private static void Cookie(ModelBuilder b)
    {
        b.With(C("#D9A066"), V(0, 0.025f, 0)).Cylinder(0.15f, 0.145f, 0.05f, 20);
        // Only x and z matter here; the loop lifts the chips to y = 0.05, the top of the cookie,
        // so they sit half sunk.
        Vector3[] chips = [V(0.05f, 0, 0.04f), V(-0.06f, 0, 0.06f), V(-0.02f, 0, -0.07f), V(0.08f, 0, -0.05f), V(-0.09f, 0, -0.01f), V(0.01f, 0, 0.0f), V(0.03f, 0, 0.1f)];
        foreach (var c in chips) b.With(C("#4E2C18"), c + V(0, 0.05f, 0)).Sphere(V(0.02f, 0.013f, 0.02f), 6, 4);
    }

    private static void SmileCookie(ModelBuilder b)
    {
        b.With(C("#E6B56E"), V(0, 0.025f, 0)).Cylinder(0.15f, 0.145f, 0.05f, 20);
        // Lies 0.001 above the cookie's top at 0.05, so the two flat surfaces don't fight for the
        // same depth.
        b.With(C("#F4D27A"), V(0, 0.051f, 0)).Disc(0.12f, 20);
        b.With(C("#6B3B1E"), V(-0.045f, 0.056f, 0.04f)).Sphere(V(0.02f, 0.006f, 0.024f), 6, 4);
        b.With(C("#6B3B1E"), V(0.045f, 0.056f, 0.04f)).Sphere(V(0.02f, 0.006f, 0.024f), 6, 4);
        // The smile: an arc opening upwards (towards +z, the cookie's top edge).
        b.With(C("#6B3B1E"), V(0, 0.054f, 0.0f), V(0, 0, 0)).Torus(0.065f, 0.011f, 10, 5, 150f);
    }

    private static void AppleSlices(ModelBuilder b)
    {
        for (int i = 0; i < 3; i++)
        {
            float z = -0.07f + i * 0.07f;
            b.With(C("#FFF1C9"), V(0, 0.035f, z), V(0, 0, 0)).Prism([new(-0.13f, -0.03f), new(0.13f, -0.03f), new(0.0f, 0.03f)], 0.06f);
            // The red skin straddles the wide side of the slice at z - 0.03, covering z - 0.037 to
            // z - 0.029. That leaves only 0.003 to the tip of the neighbouring slice, so a thicker
            // skin needs a wider spacing than 0.07.
            b.With(C("#D62839"), V(0, 0.035f, z - 0.033f), V(0, 0, 0)).Box(V(0.25f, 0.06f, 0.008f));
            b.With(C("#8A5A2B"), V(0, 0.068f, z), V(0, 0, 0)).Sphere(V(0.012f, 0.004f, 0.008f), 5, 4);
        }
    }

    private static void Macaron(ModelBuilder b)
    {
        b.With(C("#F5A3C7"), V(0, 0.035f, 0)).Cylinder(0.12f, 0.13f, 0.06f, 18);
        // The filling's radius of 0.118 is less than the 0.13 the shells reach towards it, which
        // leaves the groove around the middle. It also overlaps the lower shell by 0.005, so no
        // gap shows.
        b.With(C("#FFF3E6"), V(0, 0.075f, 0)).Cylinder(0.118f, 0.118f, 0.03f, 18);
        b.With(C("#F5A3C7"), V(0, 0.115f, 0)).Cylinder(0.13f, 0.12f, 0.05f, 18);
        b.With(C("#F5A3C7"), V(0, 0.14f, 0)).Sphere(V(0.12f, 0.02f, 0.12f), 14, 6);
    }

    private static void Cupcake(ModelBuilder b)
    {
        b.With(C("#7FB8F2"), V(0, 0.07f, 0)).Cylinder(0.09f, 0.13f, 0.14f, 16);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathX.Deg2Rad;
            // The yaw of -i * 45 turns the rib's thin x side to point outwards. Its 0.112 distance
            // is close to the case's radius halfway up, 0.11, because the ribs stand upright while
            // the case flares.
            b.With(C("#5E9CE0"), V(MathF.Cos(a) * 0.112f, 0.07f, MathF.Sin(a) * 0.112f), V(0, -i * 45f, 0)).Box(V(0.012f, 0.14f, 0.02f));
        }
        b.With(C("#F7B6D2"), V(0, 0.17f, 0)).Sphere(V(0.14f, 0.06f, 0.14f));
        b.With(C("#F9C7DD"), V(0, 0.23f, 0)).Sphere(V(0.1f, 0.05f, 0.1f));
        b.With(C("#FBD9E8"), V(0, 0.275f, 0)).Sphere(V(0.055f, 0.035f, 0.055f));
        b.With(C("#D0203A"), V(0, 0.32f, 0)).Sphere(V(0.035f, 0.034f, 0.035f));
    }

    private static void Milk(ModelBuilder b)
    {
        b.With(C("#FFFFFF"), V(0, 0.15f, 0)).Box(V(0.2f, 0.3f, 0.2f));
        // The label is a slightly larger box around the carton, 0.003 proud on each side, so its
        // faces are at 0.103. The drops at 0.105 have to stay beyond that to be seen.
        b.With(C("#4A90D9"), V(0, 0.13f, 0)).Box(V(0.206f, 0.13f, 0.206f));
        // A white drop on the blue label.
        b.With(C("#FFFFFF"), V(0, 0.13f, -0.105f), V(-90, 0, 0)).Disc(0.035f, 12);
        b.With(C("#FFFFFF"), V(0, 0.13f, 0.105f), V(90, 0, 0)).Disc(0.035f, 12);
        // Gable top: a ridge roof over the carton, and the sealed fin on the ridge.
        b.With(C("#F2F2F2"), V(0, 0.35f, 0), V(90, 0, 0)).Prism([new(-0.1f, -0.05f), new(0.1f, -0.05f), new(0f, 0.05f)], 0.2f);
        b.With(C("#E0E0E0"), V(0, 0.41f, 0)).Box(V(0.04f, 0.04f, 0.2f));
        b.With(C("#4A90D9"), V(0.03f, 0.35f, -0.06f)).Cylinder(0.022f, 0.022f, 0.03f, 10);
    }

    private static void Juice(ModelBuilder b)
    {
        b.With(C("#FF9F1C"), V(0, 0.13f, 0)).Box(V(0.18f, 0.26f, 0.12f));
        b.With(C("#FFE08A"), V(0, 0.12f, -0.061f), V(-90, 0, 0)).Disc(0.06f, 16);
        // The label is layered towards the viewer from the carton's face at z = -0.06: yellow at
        // -0.061, orange at -0.063 and the leaf at -0.064. Keep that order or a lower layer hides
        // the next.
        b.With(C("#FF7A00"), V(0, 0.12f, -0.063f), V(-90, 0, 0)).Disc(0.035f, 14);
        b.With(C("#3FA34D"), V(0.02f, 0.17f, -0.064f), V(-90, 30, 0)).Sphere(V(0.02f, 0.004f, 0.01f), 6, 4);
        b.With(C("#FFE08A"), V(0, 0.12f, 0.061f), V(90, 0, 0)).Disc(0.06f, 16);
        // The straw: up from the top, bent over at its tip.
        b.With(C("#F7F7F7"), V(0.05f, 0.31f, 0.02f), V(0, 0, -8)).Cylinder(0.011f, 0.011f, 0.12f, 8);
        // The lower end of this bent piece falls near (0.055, 0.366), close to the top of the
        // leaning straw at about (0.058, 0.369), so the two look joined.
        b.With(C("#F28C8C"), V(0.035f, 0.38f, 0.02f), V(0, 0, 55)).Cylinder(0.011f, 0.011f, 0.05f, 8);
    }

    private static void Cola(ModelBuilder b)
    {
        b.With(C("#D7261E"), V(0, 0.17f, 0)).Cylinder(0.095f, 0.095f, 0.3f, 18);
        // The white band is only 0.002 wider than the can, enough to cover the red without looking
        // like a ring.
        b.With(C("#F5F5F5"), V(0, 0.16f, 0)).Cylinder(0.097f, 0.097f, 0.05f, 18, false);
        b.With(C("#C9CED6"), V(0, 0.335f, 0)).Cylinder(0.095f, 0.08f, 0.03f, 18);
        b.With(C("#C9CED6"), V(0, 0.01f, 0)).Cylinder(0.085f, 0.095f, 0.02f, 18);
        b.With(C("#9EA4AD"), V(0.02f, 0.352f, 0)).Box(V(0.05f, 0.006f, 0.025f));
    }

    // A paper cup with two scoops and sprinkles.
    private static void IceCream(ModelBuilder b)
    {
        b.With(C("#FF8FB1"), V(0, 0.11f, 0)).Cylinder(0.1f, 0.14f, 0.22f, 18);
        b.With(C("#FFF6F0"), V(0, 0.22f, 0)).Torus(0.14f, 0.012f, 18, 6);
        b.With(C("#F5A3B7"), V(-0.03f, 0.3f, 0)).Sphere(V(0.13f, 0.11f, 0.13f), 14, 9);
        b.With(C("#FFF1C9"), V(0.03f, 0.43f, 0.01f)).Sphere(V(0.11f, 0.1f, 0.11f), 14, 9);
        var sprinkles = new[] { C("#FF5C8A"), C("#FFD23F"), C("#3BCEAC"), C("#7FB8F2") };
        for (int i = 0; i < 10; i++)
        {
            float a = i * 71f * MathX.Deg2Rad;
            // Even sprinkles form a tight ring at height 0.5 and odd ones a wider ring at 0.4,
            // both around x = 0.03, the upper scoop's axis. Within a ring the step is 142 degrees,
            // which spreads its five sprinkles around.
            float y = i % 2 == 0 ? 0.5f : 0.4f;
            float r = i % 2 == 0 ? 0.05f : 0.1f;
            b.With(sprinkles[i % 4], V(0.03f + MathF.Cos(a) * r, y, MathF.Sin(a) * r), V(0, i * 40f, 20)).Capsule(0.03f, 0.009f, 6, 3);
        }
    }

    // A waffle with berries and a swirl of cream.
    private static void BelgianWaffle(ModelBuilder b)
    {
        b.With(C("#C7812F"), V(0, 0.03f, 0)).RoundedSlab(V(0.46f, 0.06f, 0.46f), 0.06f);
        for (int i = 0; i <= 4; i++)
        {
            // Five bars each way, from -0.2 to 0.2. They rest on the slab's top at 0.06 and cross
            // to form the waffle's grid.
            float o = -0.2f + i * 0.1f;
            b.With(C("#E8A94E"), V(o, 0.07f, 0)).Box(V(0.03f, 0.02f, 0.42f));
            b.With(C("#E8A94E"), V(0, 0.07f, o)).Box(V(0.42f, 0.02f, 0.03f));
        }
        b.With(C("#FFFDF6"), V(0.02f, 0.1f, 0.02f)).Sphere(V(0.1f, 0.04f, 0.1f));
        b.With(C("#FFFDF6"), V(0.02f, 0.14f, 0.02f)).Sphere(V(0.06f, 0.035f, 0.06f));
        b.With(C("#E8283C"), V(-0.12f, 0.11f, -0.1f)).Sphere(V(0.05f, 0.045f, 0.05f));
        b.With(C("#E8283C"), V(0.13f, 0.11f, 0.1f)).Sphere(V(0.05f, 0.045f, 0.05f));
        b.With(C("#3B4CA8"), V(0.12f, 0.1f, -0.12f)).Sphere(V(0.035f, 0.032f, 0.035f));
        b.With(C("#3B4CA8"), V(-0.11f, 0.1f, 0.13f)).Sphere(V(0.035f, 0.032f, 0.035f));
    }

    private static void Sandwich(ModelBuilder b)
    {
        b.With(C("#E9C087"), V(0, 0.035f, 0)).RoundedSlab(V(0.42f, 0.06f, 0.38f), 0.05f);
        // The layers are stacked by hand, each starting at or just below the top of the one
        // beneath: bread ends at 0.065, lettuce at 0.085, cheese at 0.101. Thickening one means
        // raising those above it. The lettuce is larger than the bread and turned, so its edges
        // show.
        b.With(C("#6CC24A"), V(0.01f, 0.075f, 0.005f), V(0, 6, 0)).RoundedSlab(V(0.45f, 0.02f, 0.41f), 0.07f);
        b.With(C("#F6C945"), V(-0.01f, 0.093f, 0), V(0, -8, 0)).Box(V(0.4f, 0.016f, 0.36f));
        b.With(C("#E8452C"), V(-0.08f, 0.108f, -0.07f)).Cylinder(0.075f, 0.075f, 0.016f, 14);
        b.With(C("#E8452C"), V(0.09f, 0.108f, 0.07f)).Cylinder(0.075f, 0.075f, 0.016f, 14);
        b.With(C("#C58B4E"), V(0, 0.145f, 0)).RoundedSlab(V(0.42f, 0.06f, 0.38f), 0.05f);
        b.With(C("#E9C087"), V(0, 0.176f, 0)).RoundedSlab(V(0.38f, 0.004f, 0.34f), 0.04f);
    }

    private static void Banana(ModelBuilder b)
    {
        // A curved arc lying on its side, its ends brown.
        b.With(C("#F6D548"), V(0, 0.07f, 0.2f), V(0, 40, 0)).Torus(0.3f, 0.06f, 14, 8, 100f);
        var arcEnd = (float a) => V(MathF.Cos(a * MathX.Deg2Rad) * 0.3f, 0, MathF.Sin(a * MathX.Deg2Rad) * 0.3f);
        var rot = MathX.Euler(0, 40, 0);
        // Works out where the arc ends by repeating the torus's radius, yaw and position, since
        // the builder isn't asked for them. At angle 0 the point (0.3, 0, 0) lands near (0.23,
        // 0.07, 0.007). Change the torus and these values must follow, or the brown tips come
        // loose.
        var p0 = Vector3.Transform(arcEnd(0), rot) + V(0, 0.07f, 0.2f);
        var p1 = Vector3.Transform(arcEnd(100), rot) + V(0, 0.07f, 0.2f);
        b.With(C("#6B4A1E"), p0).Sphere(V(0.03f, 0.03f, 0.03f), 8, 5);
        b.With(C("#8A6A2A"), p1).Sphere(V(0.035f, 0.035f, 0.035f), 8, 5);
    }

    private static void RiceBall(ModelBuilder b)
    {
        // An upright triangle of rice, softened by spheres at the corners, in a band of seaweed.
        b.With(C("#FBFBF5"), V(0, 0.16f, 0), V(-90, 0, 0)).Prism([new(-0.17f, -0.14f), new(0.17f, -0.14f), new(0f, 0.16f)], 0.16f);
        b.With(C("#FBFBF5"), V(0, 0.29f, 0)).Sphere(V(0.05f, 0.05f, 0.08f), 8, 6);
        b.With(C("#FBFBF5"), V(-0.15f, 0.04f, 0)).Sphere(V(0.05f, 0.04f, 0.08f), 8, 6);
        b.With(C("#FBFBF5"), V(0.15f, 0.04f, 0)).Sphere(V(0.05f, 0.04f, 0.08f), 8, 6);
        // At 0.168 deep against the rice's 0.16, the band shows by 0.004 on the front and back.
        b.With(C("#1F2E24"), V(0, 0.07f, 0)).Box(V(0.14f, 0.14f, 0.168f));
    }

    private static void HotDog(ModelBuilder b)
    {
        b.With(C("#DDA15E"), V(0, 0.055f, -0.05f)).Capsule(0.34f, 0.06f);
        b.With(C("#DDA15E"), V(0, 0.055f, 0.05f)).Capsule(0.34f, 0.06f);
        b.With(C("#B5452B"), V(0, 0.1f, 0)).Capsule(0.42f, 0.045f);
        // Position and yaw both flip on alternate steps, which makes the short mustard strokes
        // read as one zigzag along the sausage's top at 0.145.
        for (int i = 0; i < 6; i++)
            b.With(C("#F2C21B"), V(-0.16f + i * 0.064f, 0.145f, (i % 2 == 0 ? -0.015f : 0.015f)), V(0, i % 2 == 0 ? 30 : -30, 0)).Capsule(0.04f, 0.012f, 6, 4);
    }

    private static void Croissant(ModelBuilder b)
    {
        // Puffed segments along a crescent, fattest in the middle, ends curling in.
        for (int i = 0; i < 7; i++)
        {
            float a = (195 + i * 25) * MathX.Deg2Rad;
            // Thickness factor: 1 at the middle segment, i = 3, and 1 - 3 / 3.6, about 0.17, at
            // the two ends. Dividing by more than 3 keeps it above zero there. The half height so
            // goes from 0.075 in the middle to about 0.042 at the tips.
            float k = 1f - MathF.Abs(i - 3) / 3.6f;
            var at = V(MathF.Cos(a) * 0.17f, 0.07f, MathF.Sin(a) * 0.17f + 0.12f);
            b.With(C(i % 2 == 0 ? "#D99B45" : "#C2812F"), at, V(0, -(195 + i * 25), 0))
                .Sphere(V(0.045f + 0.02f * k, 0.035f + 0.04f * k, 0.04f + 0.045f * k), 10, 7);
        }
    }

    private static void Pizza(ModelBuilder b)
    {
        b.With(C("#F7CF5A"), V(0, 0.02f, 0)).Prism([new(-0.22f, 0.18f), new(0.22f, 0.18f), new(0f, -0.22f)], 0.04f);
        // The crust runs along z = 0.19, over the slice's straight edge at 0.18, and hides it.
        b.With(C("#D9A05B"), V(0, 0.035f, 0.19f)).Capsule(0.42f, 0.035f);
        b.With(C("#C0392B"), V(-0.06f, 0.042f, 0.07f)).Cylinder(0.04f, 0.04f, 0.008f, 12);
        b.With(C("#C0392B"), V(0.07f, 0.042f, 0.09f)).Cylinder(0.04f, 0.04f, 0.008f, 12);
        b.With(C("#C0392B"), V(0.0f, 0.042f, -0.06f)).Cylinder(0.035f, 0.035f, 0.008f, 12);
    }

    private static void Skewer(ModelBuilder b)
    {
        b.With(C("#D9B38C"), V(0, 0.35f, 0)).Cylinder(0.02f, 0.02f, 0.6f, 8);
        // A bottom radius of 0 makes this a point. It ends at y = 0.05, where the stick begins
        // with the same 0.02 radius, so the two meet without a step.
        b.With(C("#D9B38C"), V(0, 0.02f, 0)).Cylinder(0.0f, 0.02f, 0.06f, 8);
        b.With(C("#FF8A3D"), V(0, 0.67f, 0)).Sphere(V(0.05f, 0.05f, 0.05f), 10, 7);
    }
}
