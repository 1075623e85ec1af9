using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// The camera on its rig: the rig's animator moves it between the wide view of the counter with
/// the customer ("Start", "Out"), the closer view over the boxes to choose from ("In"), and the
/// packing view ("Pack"), high over the open box so that it fills most of the width with the food
/// on its plates right below it. "Out" goes from the packing view back to the wide one. The
/// camera itself sits at the rig's origin, so a shake of the camera adds to the rig's pose.
/// </summary>
public static class CameraRig
{
    public static readonly Vector3 WidePosition = new(0, 10f, -7.4f);
    public static readonly Vector3 WideAngles = new(48, 0, 0);
    public static readonly Vector3 InPosition = new(0, 9f, -6.2f);
    public static readonly Vector3 InAngles = new(50, 0, 0);
    // Steep, so that carried food floats only a little above the finger on screen.
    public static readonly Vector3 PackPosition = new(0, 4.6f, -1.78f);
    public static readonly Vector3 PackAngles = new(70, 0, 0);
    public const float FieldOfView = 46f;
    public const float InSeconds = 1f;
    public const float OutSeconds = 1.6f;
    public const float PackSeconds = 1f;

    public static (GameObject Rig, Camera Camera, Animator Animator) Build(Scene scene)
    {
        var rig = Prefab.Empty(scene, "CameraRig", null, WidePosition, WideAngles);
        var go = Prefab.Empty(scene, "Main Camera", rig.Transform, Vector3.Zero);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Palette.Wall;
        var animator = rig.AddComponent<Animator>();
        animator.Controller = Controller();
        return (rig, camera, animator);
    }

    private static AnimatorController? _controller;

    /// <summary>States "Start", "In", "Pack" and "Out"; triggers "In", "Pack" and "Out".</summary>
    public static AnimatorController Controller() => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Start");
        c.States["Start"] = new AnimationClip("Start", 1f, (go, _) => Place(go, 0f), loop: true);
        c.States["In"] = new AnimationClip("In", InSeconds, (go, t) => Place(go, Ease(t / InSeconds)));
        c.States["Pack"] = new AnimationClip("Pack", PackSeconds, (go, t) => Pose(go, InPosition, InAngles, PackPosition, PackAngles, Ease(t / PackSeconds)));
        c.States["Out"] = new AnimationClip("Out", OutSeconds, (go, t) => Pose(go, PackPosition, PackAngles, WidePosition, WideAngles, Ease(t / OutSeconds)));
        c.Parameters["In"] = ParameterKind.Trigger;
        c.Parameters["Pack"] = ParameterKind.Trigger;
        c.Parameters["Out"] = ParameterKind.Trigger;
        c.Transitions.Add(new Transition(Transition.AnyState, "In", [new Condition("In", ConditionMode.If)], BlendSeconds: 0f));
        c.Transitions.Add(new Transition(Transition.AnyState, "Pack", [new Condition("Pack", ConditionMode.If)], BlendSeconds: 0f));
        c.Transitions.Add(new Transition(Transition.AnyState, "Out", [new Condition("Out", ConditionMode.If)], BlendSeconds: 0f));
        return c;
    }

    private static float Ease(float v) => Easing.SmoothStep(v);

    // k = 0 is the wide view, 1 the close one.
    private static void Place(GameObject rig, float k) => Pose(rig, WidePosition, WideAngles, InPosition, InAngles, k);

    private static void Pose(GameObject rig, Vector3 fromPosition, Vector3 fromAngles, Vector3 toPosition, Vector3 toAngles, float k)
    {
        rig.Transform.Position = Vector3.Lerp(fromPosition, toPosition, k);
        rig.Transform.Rotation = MathX.Euler(Vector3.Lerp(fromAngles, toAngles, k));
    }
}
