/*
 * Registers and builds a demonstration scene entirely in code. Register puts it and the probe
 * scene into the scene manager; Build then places the camera and light, the table, the box and the
 * foods, and calls BuildUI last because the interface needs the burst and the finished foods. Food
 * and Add give objects a mesh and a material, while Panel, UIImage and Label create interface
 * elements. BuildUI finishes by handing the confetti, timer ring and hand to a ShowcaseDirector,
 * which animates them and answers the button.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>
/// A look at what the window draws: a wooden table in the kitchen light with a lunch box and a few
/// foods on it, a glow, a panel with text, icons and bars, and an orange button that pops confetti
/// with a blip. Used when no game scene is registered.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(SceneManager scenes)
    {
        // The checks let this be called more than once, and leave a scene already registered under
        // either name in place.
        if (!scenes.IsRegistered(Name)) scenes.Register(Name, Build);
        if (!scenes.IsRegistered(ProbeScene.Name)) scenes.Register(ProbeScene.Name, ProbeScene.Build);
    }

    private static readonly Color Wood = Palette.Table;
    private static readonly Color WoodDark = Palette.TableDark;
    private static readonly Color Mint = Palette.Mint;
    private static readonly Color Coral = Palette.Coral;
    private static readonly Color Sky = Palette.Sky;
    private static readonly Color Lemon = Palette.Lemon;
    private static readonly Color Orange = Palette.Action;
    private static readonly Color Tick = Palette.Tick;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Transform.Position = new Vector3(0f, 7.4f, -5.9f);
        // The camera looks down at about 49 degrees: it is 7.4 above the target and 6.45 in front
        // of it.
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.55f));
        camera.BackgroundColor = Palette.Wall;

        var light = scene.CreateObject("Key Light").AddComponent<Light>();
        light.Transform.Rotation = MathX.LookRotation(new Vector3(0.55f, -1f, 0.45f));

        BuildTable(scene);
        // The box is kept because the glow is attached to it further down.
        var box = BuildLunchBox(scene, new Vector3(-0.25f, 0f, 0.9f));

        // The table top is at y = 0, so a resting object's centre goes at half its height; here
        // that is the radius, 0.42.
        var apple = Food(scene, "Apple", Primitives.Sphere(0.42f), Color.FromHex("#E5484D"), new Vector3(1.3f, 0.42f, -1.2f), 0.55f);
        var stem = scene.CreateObject("Stem", apple.Transform);
        Add(stem, Primitives.Cylinder(0.04f, 0.22f, 8), Color.FromHex("#6B4A2B"));
        // The stem is 0.22 tall and centred at 0.44, so it runs from 0.33 to 0.55: its foot is
        // hidden inside the apple and the rest shows above the top at 0.42.
        stem.Transform.LocalPosition = new Vector3(0, 0.44f, 0);
        var leaf = scene.CreateObject("Leaf", apple.Transform);
        Add(leaf, Primitives.Sphere(0.12f, 12, 8), Color.FromHex("#5DB85C"));
        leaf.Transform.LocalPosition = new Vector3(0.12f, 0.47f, 0);
        // Squashes the small sphere into a flat, longish leaf.
        leaf.Transform.LocalScale = new Vector3(1.4f, 0.35f, 0.8f);

        var lemon = Food(scene, "Lemon", Primitives.Sphere(0.36f), Lemon, new Vector3(-1.25f, 0.3f, -1.35f), 0.4f);
        // The stretch makes the spin visible, since a plain sphere would look the same at any
        // angle. It also lowers the half height to 0.36 × 0.85 = 0.306, which is why the centre is
        // at 0.3.
        lemon.Transform.LocalScale = new Vector3(1.3f, 0.85f, 0.95f);
        lemon.AddComponent<Spinner>().DegreesPerSecond = 40f;

        var roll = Food(scene, "Sushi", Primitives.RoundedCylinder(0.34f, 0.32f, 0.05f), Color.FromHex("#2F3B2F"), new Vector3(0.3f, 0.16f, -1.75f), 0.2f);
        var rice = scene.CreateObject("Rice", roll.Transform);
        // The cylinders share one centre and grow in height as they get narrower (0.32, 0.34,
        // 0.36), so each inner one stands 0.01 proud at both ends. Equal heights would put the end
        // faces in one plane and make them flicker.
        Add(rice, Primitives.Cylinder(0.27f, 0.34f), Color.FromHex("#FBF7EE"));
        var salmon = scene.CreateObject("Salmon", roll.Transform);
        Add(salmon, Primitives.Cylinder(0.12f, 0.36f), Color.FromHex("#F58A5A"));

        // A row of small cubes: many renderers of one mesh and material, drawn as one batch.
        var cube = Primitives.RoundedBox(new Vector3(0.22f, 0.22f, 0.22f), 0.04f, 2);
        var cheese = new Material(Color.FromHex("#F9C74F"), "cheese") { Glossiness = 0.2f };
        for (int i = 0; i < 12; i++)
        {
            var c = scene.CreateObject("Cheese " + i);
            c.AddComponent<MeshFilter>().SharedMesh = cube;
            c.AddComponent<MeshRenderer>().Material = cheese;
            // Four columns by three rows, using the remainder for the column and integer division
            // for the row: cube 6 is column 2, row 1, at x = -1.35 and z = 0.2. The height is half
            // the 0.22 edge.
            c.Transform.Position = new Vector3(-1.95f + (i % 4) * 0.3f, 0.11f, -0.1f + (i / 4) * 0.3f);
            c.Transform.Rotation = MathX.Euler(0, i * 17f, 0);
        }

        // A see-through lid leaning at the back, and a glow over the left compartment.
        var lid = scene.CreateObject("Lid");
        // The alpha in the colour goes together with the transparent flag, which Add copies to the
        // material and also uses to pick the higher gloss.
        Add(lid, Primitives.RoundedBox(new Vector3(2.3f, 0.08f, 1.5f), 0.04f, 2), Sky.WithAlpha(0.45f), transparent: true);
        lid.Transform.Position = new Vector3(1.75f, 0.7f, 1.9f);
        lid.Transform.Rotation = MathX.Euler(-62f, -12f, 0f);
        var glow = box.CreateChild("Glow").AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Rounded;
        glow.Color = Tick.WithAlpha(0.55f);
        glow.Size = new Vector2(0.78f, 0.95f);
        // Local to the box: the left compartment runs from -1.0 to 0.09, so -0.45 is its middle.
        // At 0.11 the sprite lies just above the floor's top at 0.10; at equal height the two
        // surfaces would fight.
        glow.Transform.LocalPosition = new Vector3(-0.45f, 0.11f, 0f);
        // Tips the upright sprite over so that it lies flat on the floor of the box.
        glow.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);

        // A little star circling over the table, leaving a ribbon.
        var comet = scene.CreateObject("Comet");
        Add(comet, Primitives.Sphere(0.07f, 12, 8), Color.FromHex("#FFF3C4"));
        // Add has to run first because it creates the material. Each call makes a new one, so this
        // glow affects the comet alone.
        comet.GetComponent<MeshRenderer>()!.Material!.Emission = Color.FromHex("#FFD27A") * 0.6f;
        // No position is set on the comet here, since the Orbiter works it out from Centre on
        // every update.
        comet.AddComponent<Orbiter>().Centre = new Vector3(0.2f, 1.1f, -0.6f);
        var ribbon = comet.AddComponent<TrailRenderer>();
        ribbon.Lifetime = 0.45f; ribbon.StartWidth = 0.1f; ribbon.EndWidth = 0f;
        ribbon.StartColor = Orange.WithAlpha(0.9f); ribbon.EndColor = Lemon.WithAlpha(0f);

        // The burst is only configured here; the director plays it when it starts and again on
        // each pop.
        var burst = scene.CreateObject("Confetti").AddComponent<ParticleEffect>();
        burst.Transform.Position = new Vector3(0f, 0.8f, -0.6f);
        burst.Shape = ParticleShape.Confetti;
        burst.Palette = [Orange, Mint, Coral, Sky, Lemon];
        burst.Burst = 60;
        burst.SpeedMin = 2.5f; burst.SpeedMax = 5f;
        burst.SpreadDegrees = 40f;
        burst.SizeMin = 0.08f; burst.SizeMax = 0.16f;
        burst.LifetimeMin = 1f; burst.LifetimeMax = 1.6f;

        // The order of the foods matters: it sets their place in the checklist and which of them
        // get a tick.
        BuildUI(scene, burst, apple, lemon, roll);
    }

    private static void BuildTable(Scene scene)
    {
        // Planks across the view, alternating two woods, with thin gaps between them.
        var plank = Primitives.RoundedBox(new Vector3(7.5f, 0.3f, 1.18f), 0.03f, 1);
        // Two materials and one mesh are shared by all eight planks, so a change to either wood
        // shows on every second plank.
        var light = new Material(Wood, "wood") { Glossiness = 0.15f };
        var dark = new Material(Color.Lerp(Wood, WoodDark, 0.55f), "wood dark") { Glossiness = 0.15f };
        var table = scene.CreateObject("Table");
        for (int i = 0; i < 8; i++)
        {
            var p = scene.CreateObject("Plank " + i, table.Transform);
            p.AddComponent<MeshFilter>().SharedMesh = plank;
            // The table only receives shadows: nothing lies under it.
            var r = p.AddComponent<MeshRenderer>();
            r.Material = i % 2 == 0 ? light : dark;
            r.CastShadows = false;
            // The planks are 1.18 deep and 1.2 apart, which leaves the 0.02 gap. Being 0.3 thick
            // and centred at -0.15, their top is at y = 0, the level that the objects on the table
            // are placed against.
            p.Transform.LocalPosition = new Vector3(0, -0.15f, -4.2f + i * 1.2f);
        }
        // The wall behind the counter.
        var wall = scene.CreateObject("Wall", table.Transform);
        Add(wall, Primitives.Box(12f, 6f, 0.2f), Palette.Wall);
        var wallLook = wall.GetComponent<MeshRenderer>()!;
        wallLook.CastShadows = false;
        // Some emission of its own colour keeps the wall from going dark where the key light gives
        // it little.
        wallLook.Material!.Emission = Palette.Wall * 0.35f;
        // The wall is 6 high, so it runs from -0.3 to 5.7 and its foot is level with the underside
        // of the planks.
        wall.Transform.LocalPosition = new Vector3(0, 2.7f, 5.4f);
    }

    private static GameObject BuildLunchBox(Scene scene, Vector3 at)
    {
        var box = scene.CreateObject("Lunch Box");
        box.Transform.Position = at;
        var plastic = new Material(Mint, "mint plastic") { Glossiness = 0.55f };
        var divider = new Material(Color.Lerp(Mint, Color.White, 0.35f), "divider") { Glossiness = 0.5f };
        // Parts are placed relative to the box, so moving its root moves them all. Each call makes
        // its own mesh for its size, but the material is passed in and shared.
        void Part(string name, Vector3 size, Vector3 pos, Material m)
        {
            var go = scene.CreateObject(name, box.Transform);
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.RoundedBox(size, 0.04f, 2);
            go.AddComponent<MeshRenderer>().Material = m;
            go.Transform.LocalPosition = pos;
        }
        // The floor fills 0 to 0.1 in height. The walls also start at 0 and overlap its edges,
        // with outer faces flush: 0.65 plus half of 0.1 is 0.7, half the floor's depth.
        Part("Bottom", new Vector3(2.2f, 0.1f, 1.4f), new Vector3(0, 0.05f, 0), plastic);
        Part("Front", new Vector3(2.2f, 0.45f, 0.1f), new Vector3(0, 0.225f, -0.65f), plastic);
        Part("Back", new Vector3(2.2f, 0.45f, 0.1f), new Vector3(0, 0.225f, 0.65f), plastic);
        Part("Left", new Vector3(0.1f, 0.45f, 1.4f), new Vector3(-1.05f, 0.225f, 0), plastic);
        Part("Right", new Vector3(0.1f, 0.45f, 1.4f), new Vector3(1.05f, 0.225f, 0), plastic);
        // Spans the 1.2 between the front and back walls. It runs from 0.02 to 0.38 in height, so
        // its foot is sunk in the floor and its top stays below the 0.45 rim. Set off centre, it
        // makes the left compartment the wider one.
        Part("Divider", new Vector3(0.06f, 0.36f, 1.2f), new Vector3(0.12f, 0.2f, 0), divider);
        // Rice balls in the right compartment.
        var riceMat = new Material(Color.FromHex("#FBF7EE"), "rice") { Glossiness = 0.1f };
        var ball = Primitives.Sphere(0.2f, 16, 12);
        for (int i = 0; i < 3; i++)
        {
            var r = scene.CreateObject("Rice Ball " + i, box.Transform);
            r.AddComponent<MeshFilter>().SharedMesh = ball;
            r.AddComponent<MeshRenderer>().Material = riceMat;
            // The remainder makes a zigzag: x is 0.45, 0.77, 0.45 while z goes -0.3, 0, 0.3. The
            // height is the floor's 0.1 plus the flattened radius, 0.2 × 0.8 = 0.16.
            r.Transform.LocalPosition = new Vector3(0.45f + (i % 2) * 0.32f, 0.26f, -0.3f + i * 0.3f);
            r.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        }
        return box;
    }

    /// <summary>
    /// Makes a root object at a world position with a material of its own, and returns it so that
    /// callers can add children, reshape it or draw its icon.
    /// </summary>
    private static GameObject Food(Scene scene, string name, Mesh mesh, Color color, Vector3 at, float gloss)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material(color, name.ToLowerInvariant()) { Glossiness = gloss };
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Dresses an object that already exists. The material takes its name from the object and is
    /// new on each call; callers that need to adjust it fetch the renderer afterwards.
    /// </summary>
    private static void Add(GameObject go, Mesh mesh, Color color, bool transparent = false)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material(color, go.Name.ToLowerInvariant()) { Transparent = transparent, Glossiness = transparent ? 0.8f : 0.3f };
    }

    // ----- the user interface -------------------------------------------------------------------

    private static void BuildUI(Scene scene, ParticleEffect burst, params GameObject[] foods)
    {
        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        // Puts the canvas at the middle of the reference screen, so the positions below are
        // offsets from the centre, with y upwards: (0, 800) is near the top.
        canvasGo.Transform.Position = new Vector3(Screen.ReferenceWidth / 2, Screen.ReferenceHeight / 2, 0);

        var top = Panel(canvasGo, "Level Panel", new Vector2(0, 800), new Vector2(560, 150), Color.White);
        Label(top, "Level Label", "Level 1", 80f, Color.FromHex("#5A3E2B"), new Vector2(0, 0), new Vector2(520, 120));

        // The checklist: food icons with ticks, a cross for the one still missing.
        var list = Panel(canvasGo, "Checklist", new Vector2(0, 610), new Vector2(720, 190), Color.White.WithAlpha(0.94f));
        for (int i = 0; i < foods.Length; i++)
        {
            // Three foods land at -230, 0 and 230, inside the panel's half width of 360. A fourth
            // would be at 460, outside it, so a longer list needs a wider panel or a smaller step.
            float x = -230 + i * 230;
            // The icon is made from the food object itself, so the foods must exist before the
            // interface is built.
            var icon = UIImage(list, "Icon " + foods[i].Name, Sprite.FromModel(foods[i], foods[i].Name), new Vector2(x, 0), new Vector2(140, 140), Color.White);
            var mark = UIImage(icon.GameObject, "Tick", i < 2 ? Sprite.Tick : Sprite.Cross, new Vector2(55, -50), new Vector2(64, 64), i < 2 ? Tick : Color.FromHex("#E5484D"));
            _ = mark;
        }

        // Bars: a timer ring and a progress bar, with stars and a heart.
        var ringBack = UIImage(canvasGo, "Timer Back", Sprite.Ring, new Vector2(400, 800), new Vector2(130, 130), Color.FromHex("#5A3E2B").WithAlpha(0.25f));
        var ring = UIImage(ringBack.GameObject, "Timer", Sprite.Ring, Vector2.Zero, new Vector2(130, 130), Orange);
        // This fill is just a starting value, as the director rewrites it on every update; the
        // progress bar below keeps its 0.62.
        ring.FillMethod = FillMethod.Radial; ring.FillAmount = 0.7f;
        var barBack = UIImage(canvasGo, "Progress Back", Sprite.Rounded, new Vector2(0, 470), new Vector2(600, 44), Color.White.WithAlpha(0.7f));
        // A child at zero offset with the same size covers its backing exactly, so the unfilled
        // part shows the track.
        var bar = UIImage(barBack.GameObject, "Progress", Sprite.Rounded, Vector2.Zero, new Vector2(600, 44), Tick);
        bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.62f;
        for (int i = 0; i < 3; i++)
            UIImage(canvasGo, "Star " + i, Sprite.Star, new Vector2(-90 + i * 90, 395), new Vector2(80, 80), i < 2 ? Lemon : Color.White.WithAlpha(0.8f)).Shadow = true;
        UIImage(canvasGo, "Heart", Sprite.Heart, new Vector2(-400, 800), new Vector2(110, 100), Coral).Shadow = true;

        var prompt = Label(canvasGo, "Prompt", "Tap the button!", 58f, Color.White, new Vector2(0, -520), new Vector2(900, 90));
        prompt.Outline = true;

        var buttonGo = canvasGo.CreateChild("Pop Button");
        buttonGo.Transform.LocalPosition = new Vector3(0, -760, 0);
        var look = buttonGo.AddComponent<Image>();
        look.Sprite = new Sprite(SpriteShape.RoundedRectangle, CornerRadius: 0.3f);
        look.Color = Orange;
        look.Size = new Vector2(460, 150);
        look.Shadow = true;
        var button = buttonGo.AddComponent<Button>();
        // The button has a Size separate from its image's, so the two are kept equal here.
        button.Size = look.Size;
        Label(buttonGo, "Label", "Pop!", 76f, Color.White, Vector2.Zero, new Vector2(420, 130));
        var hand = UIImage(buttonGo, "Hand", Sprite.Hand, new Vector2(200, -95), new Vector2(120, 120), Color.White);
        // The hand overlaps the button's lower right corner, so it must not catch taps meant for
        // the button.
        hand.RaycastTarget = false;
        UIImage(canvasGo, "Face", Sprite.FromIcon("happy"), new Vector2(-400, -760), new Vector2(110, 110), Color.White);
        UIImage(canvasGo, "Arrow", Sprite.Arrow, new Vector2(400, -760), new Vector2(90, 110), Orange);

        // The director's Start reads Hand and Burst, so these properties have to be set before it
        // runs.
        var director = canvasGo.AddComponent<ShowcaseDirector>();
        director.Burst = burst;
        director.Timer = ring;
        director.Hand = hand;
        // The director is passed as an argument, so the lambda captures nothing.
        button.OnClick.Add(director, d => d.Pop());
    }

    private static Image Panel(GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        // The shared look of the panels: a rounded rectangle with a shadow, which UIImage alone
        // does not set.
        var img = UIImage(parent, name, new Sprite(SpriteShape.RoundedRectangle, CornerRadius: 0.28f), at, size, color);
        img.Shadow = true;
        return img;
    }

    private static Image UIImage(GameObject parent, string name, Sprite sprite, Vector2 at, Vector2 size, Color color) =>
        UIImage(parent.Transform, name, sprite, at, size, color);

    private static Image UIImage(Image parent, string name, Sprite sprite, Vector2 at, Vector2 size, Color color) =>
        UIImage(parent.Transform, name, sprite, at, size, color);

    /// <summary>
    /// The other two overloads end up here. The position is local to the parent, so an element
    /// nested in a panel or icon moves along with it.
    /// </summary>
    private static Image UIImage(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, Color color)
    {
        var go = parent.GameObject.CreateChild(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite; img.Size = size; img.Color = color;
        return img;
    }

    private static Text Label(Image parent, string name, string value, float size, Color color, Vector2 at, Vector2 box) =>
        Label(parent.GameObject, name, value, size, color, at, box);

    /// <summary>
    /// Labels ignore taps, so the caption on the button does not block it.
    /// </summary>
    private static Text Label(GameObject parent, string name, string value, float size, Color color, Vector2 at, Vector2 box)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var text = go.AddComponent<Text>();
        text.Value = value; text.FontSize = size; text.Color = color; text.Size = box;
        text.RaycastTarget = false;
        return text;
    }
}
