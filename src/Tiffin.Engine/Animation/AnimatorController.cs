namespace Tiffin.Engine;

/// <summary>States, parameters and transitions, authored in content and shared by animators.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState) { DefaultState = defaultState; }

    public string DefaultState { get; }
    public Dictionary<string, AnimationClip> States { get; } = new();
    public Dictionary<string, ParameterKind> Parameters { get; } = new();
    public List<Transition> Transitions { get; } = new();

    /// <summary>Adds a state playing <paramref name="clip"/> (named after the clip unless a name is given).</summary>
    public AnimatorController AddState(AnimationClip clip, string? name = null) { States[name ?? clip.Name] = clip; return this; }
    public AnimatorController AddParameter(string name, ParameterKind kind) { Parameters[name] = kind; return this; }
    public AnimatorController AddTransition(string from, string to, params Condition[] conditions)
    {
        Transitions.Add(new Transition(from, to, conditions));
        return this;
    }
    /// <summary>A transition taken when the clip of <paramref name="from"/> ends (and the conditions hold).</summary>
    public AnimatorController AddExitTransition(string from, string to, params Condition[] conditions)
    {
        Transitions.Add(new Transition(from, to, conditions, HasExitTime: true));
        return this;
    }
}
