namespace Tiffin.Engine;

/// <summary>A clip: procedural curves that pose the animated object over time, with events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<GameObject, float> pose, bool loop = false)
    {
        Name = name; Length = length; Pose = pose; Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Poses the animator's object at a time in seconds from the clip start.</summary>
    public Action<GameObject, float> Pose { get; }
    /// <summary>Events: at a time, call a named operation (resolved by the animator's handler).</summary>
    public List<(float Time, string Function)> Events { get; } = new();

    public AnimationClip WithEvent(float time, string function) { Events.Add((time, function)); return this; }
}

public enum ParameterKind { Trigger, Bool, Int, Float }

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

public sealed record Condition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A move from one state to another when its conditions hold (or when the clip ends, with exit time).</summary>
public sealed record Transition(string From, string To, Condition[] Conditions, bool HasExitTime = false, float BlendSeconds = 0.15f)
{
    /// <summary>"Any" as the source state matches every state.</summary>
    public const string AnyState = "Any";
}

/// <summary>States, parameters and transitions, authored in content and shared by animators.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState) { DefaultState = defaultState; }

    public string DefaultState { get; }
    public Dictionary<string, AnimationClip> States { get; } = new();
    public Dictionary<string, ParameterKind> Parameters { get; } = new();
    public List<Transition> Transitions { get; } = new();
}

/// <summary>
/// Runs an animator controller on its object: parameters addressed by hashed identifiers (or by
/// name), procedural clips, and animation events delivered to components on the object.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>The identifier of a parameter name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    public void SetTrigger(int id) { }
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void SetBool(int id, bool value) { }
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => false;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public void SetInteger(int id, int value) { }
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => 0;
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public void SetFloat(int id, float value) { }
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Jumps to a state now.</summary>
    public void Play(string state) { }
    public string CurrentState => "";
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => 0;
    /// <summary>Where animation events go when no component declares the function: (function name).</summary>
    public event Action<string>? AnimationEvent { add { } remove { } }
}

/// <summary>Receives animation events by function name (implemented by components on the animator's object).</summary>
public interface IAnimationEventReceiver
{
    /// <summary>Returns true when this component handled the named function.</summary>
    bool OnAnimationEvent(string function);
}
