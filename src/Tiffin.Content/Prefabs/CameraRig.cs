using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// The camera on its rig: the rig's animator moves it between the wide view of the counter with
/// the customer ("Start", "Out") and the closer view over the boxes and the food ("In"); the
/// camera itself sits at the rig's origin, so a shake of the camera adds to the rig's pose.
/// </summary>
public static class CameraRig
{
    public static readonly Vector3 WidePosition = new(0, 10f, -7.4f);
    public static readonly Vector3 WideAngles = new(48, 0, 0);
    public static readonly Vector3 InPosition = new(0, 9f, -6.2f);
    public static readonly Vector3 InAngles = new(50, 0, 0);
    public const float FieldOfView = 46f;
    public const float InSeconds = 1f;
    public const float OutSeconds = 1.6f;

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

    /// <summary>States "Start", "In" and "Out"; triggers "In" and "Out".</summary>
    public static AnimatorController Controller() => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Start");
        c.States["Start"] = new AnimationClip("Start", 1f, (go, _) => Place(go, 0f), loop: true);
        c.States["In"] = new AnimationClip("In", InSeconds, (go, t) => Place(go, Ease(t / InSeconds)));
        c.States["Out"] = new AnimationClip("Out", OutSeconds, (go, t) => Place(go, 1f - Ease(t / OutSeconds)));
        c.Parameters["In"] = ParameterKind.Trigger;
        c.Parameters["Out"] = ParameterKind.Trigger;
        c.Transitions.Add(new Transition(Transition.AnyState, "In", [new Condition("In", ConditionMode.If)], BlendSeconds: 0f));
        c.Transitions.Add(new Transition(Transition.AnyState, "Out", [new Condition("Out", ConditionMode.If)], BlendSeconds: 0f));
        return c;
    }

    private static float Ease(float v) => Easing.SmoothStep(v);

    // k = 0 is the wide view, 1 the close one.
    private static void Place(GameObject rig, float k)
    {
        rig.Transform.Position = Vector3.Lerp(WidePosition, InPosition, k);
        rig.Transform.Rotation = MathX.Euler(Vector3.Lerp(WideAngles, InAngles, k));
    }
}
