/*
 * Builds the customer figure from named parts under one root and animates it with clips computed
 * from time alone. Build assembles the parts and attaches one shared AnimatorController; each clip
 * function fills a Pose starting from Rest and passes it to Apply, which finds the parts by name
 * and writes their transforms. The names in Build and Apply must therefore agree, and a tray moves
 * in the lift clip only if it hangs under the root as TrayName. Meshes are memoised by colours and
 * the girl flag, so Warm, Portrait and Build share them.
 */
using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>The built customer: its root (moved by walking), its animator and the hold point of the tray.</summary>
public sealed class CustomerParts
{
    /// <summary>
    /// Apply overwrites its world position and yaw with every pose, so a value set from outside
    /// lasts only until the next one.
    /// </summary>
    public required GameObject Root { get; init; }
    public required Animator Animator { get; init; }
    /// <summary>Where the tray sits while carried, between the hands.</summary>
    public required GameObject Hands { get; init; }
}

/// <summary>
/// The customer: a stylised figure (legs, body, arms, a big round head with a face and hair) that
/// walks up behind the counter, talks, cheers or sulks, lifts the tray and walks off. Its clips are
/// procedural: each poses the figure's parts at a time.
/// </summary>
public static class Customer
{
    /// <summary>Where the customer starts, stands and where the walks end (the root sits at the feet).</summary>
    public static readonly Vector3 Start = new(-4.8f, Kitchen.FloorY, 2.9f);
    /// <summary>
    /// Rest stands here, so every clip that does not walk keeps the root at this point.
    /// </summary>
    public static readonly Vector3 Counter = new(0f, Kitchen.FloorY, 2.9f);
    public static readonly Vector3 ExitRight = new(5.5f, Kitchen.FloorY, 2.9f);
    public static readonly Vector3 ExitLeft = new(-5.5f, Kitchen.FloorY, 2.9f);
    /// <summary>The tray's hold point in the root's space.</summary>
    public static readonly Vector3 HandsHold = new(0f, 1.3f, -0.95f);
    /// <summary>How long the walk to the counter takes (the level's entry waits as long).</summary>
    public const float WalkSeconds = 3f;

    /// <summary>
    /// Apply looks the tray up by this name under the root; without a match the lift still plays,
    /// but no tray moves.
    /// </summary>
    public const string TrayName = "Tray";
    /// <summary>The figure is drawn larger than its parts are modelled, so it reads well behind the counter.</summary>
    public const float FigureScale = 1.3f;

    /// <summary>Makes (and keeps) the meshes of this row's customer without building anything.</summary>
    public static void Warm(LevelRow row)
    {
        // Any value other than "Boy" counts as a girl; Portrait and Build use the same test, which
        // keeps their mesh keys equal to the ones made here.
        bool girl = row.Customer != "Boy";
        var look = row.Look;
        Color shirt = Color.FromHex(look.Shirt), hair = Color.FromHex(look.Hair), skin = Color.FromHex(look.Skin), trousers = Color.FromHex(look.Trousers);
        LegMesh(trousers, girl);
        BodyMesh(shirt, trousers, girl);
        ArmMesh(shirt, skin);
        HeadMesh(skin, hair, girl);
        MouthMesh();
    }

    /// <summary>A model of the customer's head for a portrait on the interface (kept out of view,
    /// drawn into an icon): the same head, hair and mouth as the figure behind the counter.</summary>
    public static GameObject Portrait(Scene scene, Transform parent, LevelRow row)
    {
        bool girl = row.Customer != "Boy";
        var look = row.Look;
        var mat = Prefab.Surface(0.2f);
        var root = Prefab.Empty(scene, "Portrait", parent, Vector3.Zero);
        var head = Prefab.Model(scene, "Head", root.Transform, HeadMesh(Color.FromHex(look.Skin), Color.FromHex(look.Hair), girl), mat, Vector3.Zero, new Vector3(-8, 12, 0));
        // Same offset from the head as in Build, so the smile sits on the face in both models.
        Prefab.Model(scene, "Mouth", head.Transform, MouthMesh(), mat, new Vector3(0, -0.13f, -0.385f));
        return root;
    }

    public static CustomerParts Build(Scene scene, LevelRow row)
    {
        bool girl = row.Customer != "Boy";
        var look = row.Look;
        var shirt = Color.FromHex(look.Shirt);
        var hair = Color.FromHex(look.Hair);
        var skin = Color.FromHex(look.Skin);
        var trousers = Color.FromHex(look.Trousers);
        var mat = Prefab.Surface(0.2f);

        // The yaw of -70 and the Start position are what PoseWalk gives at time 0, so the figure
        // does not jump when the walk begins.
        var root = Prefab.Empty(scene, "Customer", null, Start, new Vector3(0, -70, 0));
        // A separate node between root and parts lets clips bob and lean the body while the root
        // only walks and turns. Apply writes its position and rotation but not its scale, so
        // FigureScale survives.
        var figure = Prefab.Empty(scene, "Figure", root.Transform, Vector3.Zero);
        figure.Transform.LocalScale = new Vector3(FigureScale);
        // The leg's origin is the hip, 0.95 above the floor, and its mesh hangs down about that
        // far, so rotating the part swings it from the hip.
        Prefab.Model(scene, "LegL", figure.Transform, LegMesh(trousers, girl), mat, new Vector3(-0.18f, 0.95f, 0));
        Prefab.Model(scene, "LegR", figure.Transform, LegMesh(trousers, girl), mat, new Vector3(0.18f, 0.95f, 0));
        Prefab.Model(scene, "Body", figure.Transform, BodyMesh(shirt, trousers, girl), mat, new Vector3(0, 0.95f, 0));
        // The roll of -8 matches SpreadL = 8 in Rest, which Apply negates for the left arm; the
        // right arm mirrors it.
        Prefab.Model(scene, "ArmL", figure.Transform, ArmMesh(shirt, skin), mat, new Vector3(-0.45f, 1.85f, 0), new Vector3(0, 0, -8));
        var armR = Prefab.Model(scene, "ArmR", figure.Transform, ArmMesh(shirt, skin), mat, new Vector3(0.45f, 1.85f, 0), new Vector3(0, 0, 8));
        var head = Prefab.Model(scene, "Head", figure.Transform, HeadMesh(skin, hair, girl), mat, new Vector3(0, 2.42f, 0));
        // Parented to the head so that it follows nods and tilts, and Apply searches for it there.
        Prefab.Model(scene, "Mouth", head.Transform, MouthMesh(), mat, new Vector3(0, -0.13f, -0.385f));
        // Under the scaled figure, HandsHold ends up at 1.3 times its value in the root's space:
        // (0, 1.69, -1.235). Apply multiplies by FigureScale to bring the tray to the same point.
        var hands = Prefab.Empty(scene, "Hands", figure.Transform, HandsHold);
        _ = armR;

        var animator = root.AddComponent<Animator>();
        // One controller can serve several customers because its clips receive the object to pose
        // and keep nothing about it.
        animator.Controller = Controller();
        return new CustomerParts { Root = root, Animator = animator, Hands = hands };
    }

    // ----- clips -----------------------------------------------------------------------------

    private static AnimatorController? _controller;

    /// <summary>States "Walk", "Idle", "Talking", "Happy", "Upsad", "Lift", "Out", "ForceQuit".</summary>
    public static AnimatorController Controller() => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Walk");
        // Clips play once unless loop is passed; the looping ones must end in the pose they start
        // with.
        void State(string name, float length, Action<GameObject, float> pose, bool loop = false) =>
            c.States[name] = new AnimationClip(name, length, pose, loop);
        State("Walk", WalkSeconds, PoseWalk);
        State("Idle", 2.4f, PoseIdle, loop: true);
        State("Talking", 3f, PoseTalking);
        State("Happy", 3f, PoseHappy);
        State("Upsad", 2.4f, PoseSad, loop: true);
        State("Lift", 1f, PoseLift);
        State("Out", 3f, PoseOut);
        State("ForceQuit", 3f, PoseForceQuit);

        c.Parameters["IsGirl"] = ParameterKind.Bool;
        // Each trigger has the name of the state it starts. The transition loop below repeats this
        // list, so a new triggered state has to be added to both.
        foreach (var t in new[] { "Talking", "Happy", "Upsad", "Lift", "Out", "ForceQuit" }) c.Parameters[t] = ParameterKind.Trigger;

        // The empty condition list with HasExitTime lets these three clips fall back to "Idle"
        // when they finish. "Upsad", "Lift", "Out" and "ForceQuit" have no such transition and are
        // left only by a trigger.
        c.Transitions.Add(new Transition("Walk", "Idle", [], HasExitTime: true));
        c.Transitions.Add(new Transition("Talking", "Idle", [], HasExitTime: true));
        c.Transitions.Add(new Transition("Happy", "Idle", [], HasExitTime: true));
        foreach (var t in new[] { "Talking", "Happy", "Upsad", "Lift", "Out", "ForceQuit" })
            c.Transitions.Add(new Transition(Transition.AnyState, t, [new Condition(t, ConditionMode.If)], BlendSeconds: 0.2f));
        return c;
    }

    /// <summary>
    /// One full description of the figure at a moment, with angles in degrees. Fields a clip leaves
    /// alone keep their Rest value, so no limb stays where the previous clip left it.
    /// </summary>
    private struct Pose
    {
        public Vector3 Root;
        /// <summary>
        /// Zero faces the player; negative turns towards ExitRight and positive towards ExitLeft.
        /// </summary>
        public float Yaw;
        public float Lift;       // figure height offset (jumps, bobbing)
        public float Lean;       // figure pitch, towards the player positive
        public float LegSwing;   // degrees, left leg forward positive
        public float ArmL, ArmR; // pitch of each arm, forward positive
        public float SpreadL, SpreadR; // arm roll outwards
        public float HeadTilt, HeadNod; // nod: positive looks down
        public float MouthOpen;  // 0 closed smile .. 1 open
        public bool Sad;
        /// <summary>
        /// Only PoseLift sets this; with the other clips Apply leaves the tray's local position
        /// alone.
        /// </summary>
        public bool TrayUpdate;
        public float TrayT;
    }

    /// <summary>
    /// Returns a fresh struct on each read, so clips can change their copy freely. Unset fields are
    /// zero: facing the player, arms down, mouth closed in a smile.
    /// </summary>
    private static Pose Rest => new() { Root = Counter, SpreadL = 8, SpreadR = 8 };

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    private static float Smooth(float v) => Easing.SmoothStep(v);
    private static float EaseOut(float v) => Easing.Evaluate(Ease.OutQuad, Clamp01(v));

    private static void PoseWalk(GameObject go, float t)
    {
        var p = Rest;
        float k = t / WalkSeconds;
        // Easing out makes the walk fast at first and slow on reaching the counter.
        p.Root = Vector3.Lerp(Start, Counter, EaseOut(k));
        // 3.2 pi radians a second is 1.6 full swings, or about 3.2 steps, a second.
        float phase = t * MathF.PI * 3.2f;
        // Falls from 1 to 0 over the last fifth of the walk, 2.4 s to 3 s, so the limbs come to
        // rest as the root stops. It relies on SmoothStep staying at 0 for the negative input
        // before that.
        float stride = 1 - Smooth((k - 0.8f) / 0.2f);
        p.LegSwing = 28 * MathF.Sin(phase) * stride;
        p.ArmL = -22 * MathF.Sin(phase) * stride;
        p.ArmR = 22 * MathF.Sin(phase) * stride;
        // The absolute value gives two rises per swing, one for each step.
        p.Lift = 0.06f * MathF.Abs(MathF.Sin(phase)) * stride;
        // Turns to the player from 2.1 s on and reaches 0 at the end. With the stride also at 0
        // the last pose equals Rest, which is where PoseIdle begins.
        p.Yaw = -70 * (1 - Smooth((k - 0.7f) / 0.3f));
        Apply(go, p);
    }

    private static void PoseIdle(GameObject go, float t)
    {
        var p = Rest;
        // Exactly one sine period in the 2.4 s clip, so the loop closes without a jump; change
        // both numbers together.
        float s = MathF.Sin(t / 2.4f * MathF.PI * 2);
        p.Lift = 0.012f * s;
        p.HeadTilt = 3 * s;
        p.ArmL = 3 * s; p.ArmR = -3 * s;
        Apply(go, p);
    }

    private static void PoseTalking(GameObject go, float t)
    {
        var p = Rest;
        // Swings between 0 and 1 about two and a half times a second.
        p.MouthOpen = 0.5f + 0.5f * MathF.Sin(t * 16f);
        // Closes the mouth over the last 0.4 s: the factor is 1 at 2.6 s, 0.5 at 2.8 s and 0 at 3
        // s. The 3 is the clip length and must follow it, or the factor turns negative.
        if (t > 2.6f) p.MouthOpen *= (3f - t) / 0.4f;
        p.HeadNod = 6 * MathF.Sin(t * 5f);
        p.HeadTilt = 6 * MathF.Sin(t * 2.2f);
        // A friendly wave while ordering.
        float wave = Smooth(t / 0.4f) * (1 - Smooth((t - 2.4f) / 0.5f));
        p.ArmR = 20 * wave;
        // At full wave the arm is rolled out 128 degrees and swings 15 to either side, from 113 to
        // 143.
        p.SpreadR = 8 + 120 * wave + 15 * MathF.Sin(t * 9f) * wave;
        Apply(go, p);
    }

    private static void PoseHappy(GameObject go, float t)
    {
        var p = Rest;
        // Two little jumps with the arms up.
        float jump = t < 1.6f ? MathF.Abs(MathF.Sin(t / 0.8f * MathF.PI)) : 0f;
        // Each jump lasts 0.8 s, with peaks of 0.3 at 0.4 s and 1.2 s. The cut at 1.6 s falls
        // where the sine is zero, so the landing does not snap.
        p.Lift = 0.3f * jump;
        // Arms rise in the first 0.3 s and come down between 2.4 s and 2.9 s; the mouth and head
        // sway follow the same factor and end with them.
        float arms = Smooth(t / 0.3f) * (1 - Smooth((t - 2.4f) / 0.5f));
        p.SpreadL = 8 + 140 * arms;
        p.SpreadR = 8 + 140 * arms;
        p.MouthOpen = 0.9f * arms;
        p.HeadTilt = 8 * MathF.Sin(t * 6f) * arms;
        Apply(go, p);
    }

    private static void PoseSad(GameObject go, float t)
    {
        var p = Rest;
        p.Sad = true;
        p.HeadNod = 14;
        p.Lean = 4;
        p.SpreadL = 2; p.SpreadR = 2;
        // One sway per 2.4 s clip, the only moving value here, so this loop closes as PoseIdle
        // does.
        p.HeadTilt = 5 * MathF.Sin(t / 2.4f * MathF.PI * 2);
        p.Lift = -0.03f;
        Apply(go, p);
    }

    private static void PoseLift(GameObject go, float t)
    {
        var p = Rest;
        float k = Smooth(t / 1f);
        p.ArmL = 80 * k; p.ArmR = 80 * k;
        p.SpreadL = 8 - 4 * k; p.SpreadR = 8 - 4 * k;
        // The sine is zero at both ends, so the figure bends up to 6 degrees halfway and stands
        // straight again with the tray raised.
        p.Lean = 6 * MathF.Sin(k * MathF.PI);
        p.TrayUpdate = true;
        // Using the same k as the arms keeps tray and hands moving together.
        p.TrayT = k;
        Apply(go, p);
    }

    private static void PoseOut(GameObject go, float t)
    {
        var p = Rest;
        float turn = Smooth(t / 0.5f);
        p.Yaw = -80 * turn;
        // Walking waits 0.3 s for the turn to get going, then takes 2.7 s, so it arrives just as
        // the 3 s clip ends.
        float k = Clamp01((t - 0.3f) / 2.7f);
        // Half eased, half linear: the start is softened but never stands still. At k = 0.25 the
        // way covered is about 0.20.
        p.Root = Vector3.Lerp(Counter, ExitRight, Smooth(k) * 0.5f + k * 0.5f);
        float phase = t * MathF.PI * 3.2f;
        p.LegSwing = 26 * MathF.Sin(phase) * turn;
        p.Lift = 0.05f * MathF.Abs(MathF.Sin(phase)) * turn;
        // The values PoseLift ends with, held so that the arms stay under the tray during the
        // walk.
        p.ArmL = 80; p.ArmR = 80; p.SpreadL = 4; p.SpreadR = 4;
        Apply(go, p);
    }

    private static void PoseForceQuit(GameObject go, float t)
    {
        var p = Rest;
        // Waves goodbye, then walks off the way it came.
        float wave = Smooth(t / 0.3f) * (1 - Smooth((t - 1.0f) / 0.3f));
        p.SpreadR = 8 + 130 * wave + 20 * MathF.Sin(t * 12f) * wave;
        p.MouthOpen = 0.4f * wave;
        // Turning starts at 1.0 s, while the arm is still coming down, and the walk at 1.2 s, so
        // the three movements overlap.
        float turn = Smooth((t - 1.0f) / 0.4f);
        p.Yaw = 80 * turn;
        float k = Clamp01((t - 1.2f) / 1.8f);
        p.Root = Vector3.Lerp(Counter, ExitLeft, k);
        float phase = t * MathF.PI * 3.2f;
        // Scaling by turn keeps the legs still during the wave.
        p.LegSwing = 26 * MathF.Sin(phase) * turn;
        p.ArmL = -20 * MathF.Sin(phase) * turn;
        p.ArmR = 20 * MathF.Sin(phase) * turn;
        Apply(go, p);
    }

    /// <summary>
    /// Turns a Pose into transforms, the single place where its signs become rotations. Parts that
    /// are not found are skipped, and without a "Figure" only the root moves.
    /// </summary>
    private static void Apply(GameObject go, Pose p)
    {
        var root = go.Transform;
        root.Position = p.Root;
        root.Rotation = MathX.Euler(0, p.Yaw, 0);
        var figure = root.Find("Figure");
        if (figure == null) return;
        figure.LocalPosition = new Vector3(0, p.Lift, 0);
        figure.LocalRotation = MathX.Euler(-p.Lean, 0, 0);
        Set(figure, "LegL", MathX.Euler(-p.LegSwing, 0, 0));
        Set(figure, "LegR", MathX.Euler(p.LegSwing, 0, 0));
        // Arms pitch forward towards the player (-z) with positive values; spread rolls them out.
        Set(figure, "ArmL", MathX.Euler(p.ArmL, 0, -p.SpreadL));
        Set(figure, "ArmR", MathX.Euler(p.ArmR, 0, p.SpreadR));
        var head = figure.Find("Head");
        if (head != null)
        {
            head.LocalRotation = MathX.Euler(-p.HeadNod, 0, p.HeadTilt);
            var mouth = head.Find("Mouth");
            if (mouth != null)
            {
                // Half a turn about z puts the corners of the smile at the bottom, making a frown
                // from the same mesh.
                mouth.LocalRotation = p.Sad ? MathX.Euler(0, 0, 180) : Quaternion.Identity;
                // Fully open, the mouth is 1.15 times as wide and 2.6 times as high.
                mouth.LocalScale = new Vector3(1f + 0.15f * p.MouthOpen, 1f + 1.6f * p.MouthOpen, 1f);
            }
        }
        if (p.TrayUpdate)
        {
            var tray = root.Find(TrayName);
            if (tray != null)
            {
                // Subtracting Counter is enough to get local coordinates because the root stands
                // there unrotated and unscaled during the lift.
                var from = TrayStartLocal;
                tray.LocalPosition = Vector3.Lerp(from, HandsHold * FigureScale, p.TrayT);
                tray.LocalRotation = Quaternion.Identity;
            }
        }
    }

    private static void Set(Transform parent, string name, Quaternion rotation)
    {
        var t = parent.Find(name);
        if (t != null) t.LocalRotation = rotation;
    }

    /// <summary>The tray's world position on the table where the chosen box is packed.</summary>
    public static readonly Vector3 TrayOnTable = new(0f, 0f, 0.5f);

    /// <summary>The tray's position in the customer's space while it still lies on the table.</summary>
    public static Vector3 TrayStartLocal => TrayOnTable - Counter;

    // ----- meshes ----------------------------------------------------------------------------

    private static Mesh LegMesh(Color trousers, bool girl) => MeshMemo.Get(("customer LegMesh", trousers, girl), () => ModelDetail.Build(b => MakeLegMesh(b, trousers, girl)));

    private static Mesh MakeLegMesh(ModelBuilder b, Color trousers, bool girl)
    {
        // A girl's legs are bare in a fixed tone; the trousers colour goes to her skirt in
        // MakeBodyMesh.
        var leg = girl ? Color.FromHex("#F2C9A0") : trousers;
        b.With(leg, new Vector3(0, -0.45f, 0)).Cylinder(0.11f, 0.1f, 0.82f, 10);
        b.With(Color.FromHex("#3A2E2A"), new Vector3(0, -0.88f, -0.06f)).Sphere(new Vector3(0.13f, 0.08f, 0.19f), 10, 6);
        return b.Build("leg");
    }

    /// <summary>
    /// The key holds every input the builder reads. A new input must join it, or customers that
    /// differ only in that input would share one mesh.
    /// </summary>
    private static Mesh BodyMesh(Color shirt, Color trousers, bool girl) => MeshMemo.Get(("customer BodyMesh", shirt, trousers, girl), () => ModelDetail.Build(b => MakeBodyMesh(b, shirt, trousers, girl)));

    /// <summary>
    /// The origin is at the hips, as for the legs, so the torso rises from there.
    /// </summary>
    private static Mesh MakeBodyMesh(ModelBuilder b, Color shirt, Color trousers, bool girl)
    {
        b.With(shirt, new Vector3(0, 0.5f, 0)).Sphere(new Vector3(0.45f, 0.58f, 0.34f), 16, 10);
        if (girl)
            b.With(trousers, new Vector3(0, 0.12f, 0)).Cylinder(0.5f, 0.34f, 0.36f, 16);
        else
            b.With(trousers, new Vector3(0, 0.1f, 0)).Sphere(new Vector3(0.42f, 0.22f, 0.32f), 14, 8);
        // A collar and two buttons on the front.
        b.With(Palette.Shade(shirt, 1.3f), new Vector3(0, 1.0f, 0)).Torus(0.17f, 0.04f, 14, 6);
        // The shirt's surface is about 0.32 forward at this height, so the button at 0.33 just
        // stands out.
        b.With(Color.White, new Vector3(0, 0.7f, -0.33f)).Sphere(new Vector3(0.03f, 0.03f, 0.015f), 6, 4);
        b.With(Color.White, new Vector3(0, 0.5f, -0.34f)).Sphere(new Vector3(0.03f, 0.03f, 0.015f), 6, 4);
        return b.Build("body");
    }

    private static Mesh ArmMesh(Color shirt, Color skin) => MeshMemo.Get(("customer ArmMesh", shirt, skin), () => ModelDetail.Build(b => MakeArmMesh(b, shirt, skin)));

    /// <summary>
    /// Shoulder at the origin and hand at -0.66, in one rigid piece, so a clip's arm angles turn
    /// the whole arm from the shoulder.
    /// </summary>
    private static Mesh MakeArmMesh(ModelBuilder b, Color shirt, Color skin)
    {
        b.With(shirt, new Vector3(0, -0.18f, 0)).Cylinder(0.1f, 0.09f, 0.38f, 10);
        b.With(shirt, new Vector3(0, 0, 0)).Sphere(new Vector3(0.11f, 0.11f, 0.11f), 10, 6);
        b.With(skin, new Vector3(0, -0.48f, 0)).Cylinder(0.075f, 0.07f, 0.28f, 10);
        b.With(skin, new Vector3(0, -0.66f, 0)).Sphere(new Vector3(0.1f, 0.1f, 0.1f), 10, 6);
        return b.Build("arm");
    }

    private static Mesh HeadMesh(Color skin, Color hair, bool girl) => MeshMemo.Get(("customer HeadMesh", skin, hair, girl), () => ModelDetail.Build(b => MakeHeadMesh(b, skin, hair, girl)));

    private static Mesh MakeHeadMesh(ModelBuilder b, Color skin, Color hair, bool girl)
    {
        b.With(skin, Vector3.Zero).Sphere(new Vector3(0.4f, 0.38f, 0.38f), 18, 12);
        b.With(skin, new Vector3(-0.39f, -0.02f, 0)).Sphere(new Vector3(0.06f, 0.09f, 0.05f), 8, 6);
        b.With(skin, new Vector3(0.39f, -0.02f, 0)).Sphere(new Vector3(0.06f, 0.09f, 0.05f), 8, 6);
        // Eyes with a glint, pink cheeks and a small nose.
        foreach (float x in new[] { -0.14f, 0.14f })
        {
            b.With(Color.FromHex("#2B1D14"), new Vector3(x, 0.04f, -0.345f)).Sphere(new Vector3(0.055f, 0.07f, 0.03f), 10, 6);
            // Shifted the same way on both eyes, not mirrored, so the glints look lit from one
            // side.
            b.With(Color.White, new Vector3(x + 0.02f, 0.07f, -0.37f)).Sphere(new Vector3(0.018f, 0.018f, 0.01f), 6, 4);
            b.With(Color.FromHex("#F49A9A"), new Vector3(x * 1.55f, -0.1f, -0.31f)).Sphere(new Vector3(0.07f, 0.04f, 0.03f), 8, 5);
            // Brows are tilted in opposite directions by the sign of x, which keeps the face
            // symmetric.
            b.With(Color.FromHex("#2B1D14"), new Vector3(x, 0.15f, -0.34f), new Vector3(0, 0, x > 0 ? -8 : 8)).Box(new Vector3(0.1f, 0.02f, 0.02f));
        }
        b.With(Palette.Shade(skin, 0.9f), new Vector3(0, -0.04f, -0.38f)).Sphere(new Vector3(0.04f, 0.035f, 0.03f), 8, 5);
        // Hair: a cap over the top and back of the head, then the style.
        b.With(hair, new Vector3(0, 0.09f, 0.05f)).Sphere(new Vector3(0.43f, 0.37f, 0.4f), 16, 10);
        b.With(hair, new Vector3(0, 0.25f, -0.23f), new Vector3(-25, 0, 0)).Sphere(new Vector3(0.34f, 0.1f, 0.16f), 12, 6);
        if (girl)
        {
            b.With(hair, new Vector3(-0.46f, 0.02f, 0.05f)).Sphere(new Vector3(0.14f, 0.17f, 0.14f), 10, 8);
            b.With(hair, new Vector3(0.46f, 0.02f, 0.05f)).Sphere(new Vector3(0.14f, 0.17f, 0.14f), 10, 8);
            // Hair ties, placed between the head and each bun.
            b.With(Palette.Coral, new Vector3(-0.37f, 0.12f, 0.05f)).Sphere(new Vector3(0.05f, 0.05f, 0.05f), 8, 5);
            b.With(Palette.Coral, new Vector3(0.37f, 0.12f, 0.05f)).Sphere(new Vector3(0.05f, 0.05f, 0.05f), 8, 5);
        }
        else
        {
            // Two tufts on the crown: a radius of 0 at one end makes each cylinder a cone.
            b.With(hair, new Vector3(0.05f, 0.43f, -0.05f), new Vector3(20, 0, -25)).Cylinder(0.06f, 0.0f, 0.16f, 6);
            b.With(hair, new Vector3(-0.06f, 0.42f, -0.02f), new Vector3(10, 0, 20)).Cylinder(0.05f, 0.0f, 0.13f, 6);
        }
        return b.Build("head");
    }

    // A smile as a row of beads on a curve; turned over it is a frown.
    private static Mesh MouthMesh() => MeshMemo.Get("customer MouthMesh", () => ModelDetail.Build(MakeMouthMesh));

    private static Mesh MakeMouthMesh(ModelBuilder b)
    {
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 0.018f;
            // A parabola with its low point in the middle: y is -0.02 at i = 0 and about 0.025 at
            // i = 4 or -4. It lies roughly evenly around zero, so turning it over or stretching it
            // keeps the mouth in place.
            float y = 0.0028f * i * i - 0.02f;
            b.With(Color.FromHex("#5A2A22"), new Vector3(x, y, 0)).Sphere(new Vector3(0.014f, 0.011f, 0.01f), 6, 4);
        }
        return b.Build("mouth");
    }
}
