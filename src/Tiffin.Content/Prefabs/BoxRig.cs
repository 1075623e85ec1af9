using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// The lunch boxes on the counter and the helper's hands, moved by one animator: "In" with the
/// chosen box index slides that box to the middle and swings its lid open; "Out" closes it again;
/// "Hands" brings the hands in to pass the packed box onto the tray.
/// </summary>
public static class BoxRig
{
    public const float BoxZ = 0.5f;
    public const float OpenSeconds = 1.3f;
    public const float CloseSeconds = 0.8f;
    public const float HandsSeconds = 2f;
    public const float LidOpenDegrees = 112f;

    /// <summary>Where the boxes stand before one is chosen (x of each box, left to right).</summary>
    public static float[] HomeX(int count) => count switch
    {
        1 => [0f],
        2 => [-0.85f, 0.85f],
        _ => Enumerable.Range(0, count).Select(i => (i - (count - 1) / 2f) * 1.55f).ToArray(),
    };

    public static GameObject BuildRoot(Scene scene) => Prefab.Empty(scene, "Boxes", null, Vector3.Zero);

    public static void BuildHands(Scene scene, Transform root)
    {
        var mesh = GloveMesh();
        var mat = Prefab.Surface(0.2f);
        // At rest the hands wait below the table top, out of sight: they are only drawn while they move.
        Prefab.Model(scene, "HandL", root, mesh, mat, HandRest(-1), new Vector3(0, 0, -20)).SetActive(false);
        Prefab.Model(scene, "HandR", root, mesh, mat, HandRest(1), new Vector3(0, 0, 20)).SetActive(false);
    }

    private static Vector3 HandRest(int side) => new(side * 1.1f, -1.5f, -3.5f);
    private static Vector3 HandHold(int side) => new(side * 0.93f, 0.12f, BoxZ);

    /// <summary>The animator of the boxes of one level (it knows where each box stands).</summary>
    public static AnimatorController Controller(int boxCount)
    {
        var homes = HomeX(boxCount);
        // The boxes' and lids' names are made once here: the clips pose them every frame.
        var boxes = new (string Box, string Lid)[boxCount];
        for (int i = 0; i < boxCount; i++) boxes[i] = ($"LunchBox_{i + 1}", $"Lid_{i + 1}");
        var c = new AnimatorController("Idle");
        c.States["Idle"] = new AnimationClip("Idle", 1f, (go, _) => { for (int i = 0; i < homes.Length; i++) PoseBox(go, boxes[i], homes[i], 0f); }, loop: true);
        for (int n = 1; n <= boxCount; n++)
        {
            var names = boxes[n - 1];
            float home = homes[n - 1];
            c.States[$"In{n}"] = new AnimationClip($"In{n}", OpenSeconds, (go, t) =>
            {
                float slide = Smooth(t / 0.6f);
                PoseBox(go, names, home * (1 - slide), Smooth((t - 0.45f) / 0.85f));
            });
            c.States[$"Out{n}"] = new AnimationClip($"Out{n}", CloseSeconds, (go, t) => PoseBox(go, names, 0f, 1f - Smooth(t / CloseSeconds)));
            c.Transitions.Add(new Transition(Transition.AnyState, $"In{n}",
                [new Condition("In", ConditionMode.If), new Condition("IndexIn", ConditionMode.Equals, n)], BlendSeconds: 0f));
            c.Transitions.Add(new Transition(Transition.AnyState, $"Out{n}",
                [new Condition("Out", ConditionMode.If), new Condition("IndexIn", ConditionMode.Equals, n)], BlendSeconds: 0f));
        }
        c.States["Hands"] = new AnimationClip("Hands", HandsSeconds, PoseHands);
        c.Transitions.Add(new Transition(Transition.AnyState, "Hands", [new Condition("Hands", ConditionMode.If)], BlendSeconds: 0f));
        c.Parameters["In"] = ParameterKind.Trigger;
        c.Parameters["Out"] = ParameterKind.Trigger;
        c.Parameters["Hands"] = ParameterKind.Trigger;
        c.Parameters["IndexIn"] = ParameterKind.Int;
        return c;
    }

    private static float Smooth(float v) => Easing.SmoothStep(v);

    // open = 0 closed, 1 lid swung back on its hinge at the back edge.
    private static void PoseBox(GameObject rig, (string Box, string Lid) names, float x, float open)
    {
        var box = rig.Transform.Find(names.Box);
        if (box == null) return;
        box.LocalPosition = new Vector3(x, 0, BoxZ);
        var lid = box.Find(names.Lid);
        if (lid == null) return;
        var hinge = new Vector3(0, LunchBoxModel.WallHeight, LunchBoxModel.Depth / 2);
        var rotation = MathX.Euler(LidOpenDegrees * open, 0, 0);
        lid.LocalPosition = hinge + Vector3.Transform(LunchBoxModel.LidClosed - hinge, rotation);
        lid.LocalRotation = rotation;
    }

    // The hands come up from the player's side, hold the packed box by its sides and go again.
    // The box itself gives way to its closed copy on the tray, which stands in the same place.
    private static void PoseHands(GameObject rig, float t)
    {
        var root = rig.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.Name.StartsWith("LunchBox_", StringComparison.Ordinal)) continue;
            for (int k = 0; k < child.ChildCount; k++)
            {
                var part = child.GetChild(k);
                if (part.GameObject.Name.StartsWith("Body_", StringComparison.Ordinal) || part.GameObject.Name.StartsWith("Lid_", StringComparison.Ordinal))
                    part.LocalScale = Vector3.Zero;
            }
        }
        float come = Smooth(t / 0.6f), go = Smooth((t - 1.4f) / 0.6f);
        float k01 = come * (1 - go);
        foreach (var (name, side) in Hands)
        {
            var hand = root.Find(name);
            if (hand == null) continue;
            hand.LocalPosition = Vector3.Lerp(HandRest(side), HandHold(side), k01);
            hand.GameObject.SetActive(k01 > 0f);
        }
    }

    private static readonly (string Name, int Side)[] Hands = [("HandL", -1), ("HandR", 1)];

    private static Mesh GloveMesh()
    {
        var b = new ModelBuilder();
        var glove = Color.FromHex("#FFFFFF");
        b.With(glove, Vector3.Zero).Sphere(new Vector3(0.16f, 0.1f, 0.2f), 12, 8);
        for (int i = 0; i < 4; i++)
            b.With(glove, new Vector3(-0.09f + i * 0.06f, 0.0f, 0.2f)).Capsule(0.0f, 0.035f, 8, 6);
        b.With(glove, new Vector3(0.17f, 0.0f, 0.05f), new Vector3(0, -40, 0)).Capsule(0.06f, 0.04f, 8, 6);
        b.With(Palette.Action, new Vector3(0, 0, -0.2f)).Cylinder(0.13f, 0.13f, 0.08f, 12);
        return b.Build("glove");
    }
}
