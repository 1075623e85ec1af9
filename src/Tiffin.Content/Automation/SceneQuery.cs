using Tiffin.Engine;

namespace Tiffin.Content.Automation;

/// <summary>How the autoplayers read a scene as a player sees it: components of one scene, what is
/// shown on screen, which button calls what, and steps that tap objects.</summary>
public static class SceneQuery
{
    /// <summary>The first component of that kind in the scene (active or not), in build order.</summary>
    public static T? Find<T>(Runtime runtime, Scene scene) where T : class
    {
        foreach (var c in runtime.FindObjectsOfType<T>(includeInactive: true))
            if (c is Component comp && comp.GameObject.Scene == scene) return c;
        return null;
    }

    /// <summary>Active and fully popped in (a pop-in grows the object and its parents from zero).</summary>
    public static bool Shown(GameObject go) => go.ActiveInHierarchy && go.Transform.LossyScale.X > 0.95f;

    /// <summary>The first shown, interactable button of the scene bound to a component of that kind.</summary>
    public static GameObject? ButtonCalling<T>(Runtime runtime, Scene scene) where T : class
    {
        foreach (var b in runtime.FindObjectsOfType<Button>())
        {
            if (b.GameObject.Scene != scene || !b.Interactable || !Shown(b.GameObject)) continue;
            if (b.OnClick.Targets<T>()) return b.GameObject;
        }
        return null;
    }

    /// <summary>A tap on the first interactable button inside a panel.</summary>
    public static AutomationStep? TapButtonIn(GameObject panel)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.Interactable) return TapObject(b.GameObject);
        return null;
    }

    public static AutomationStep TapObject(GameObject go) => AutomationStep.Tap(go.Transform.Path);
}
