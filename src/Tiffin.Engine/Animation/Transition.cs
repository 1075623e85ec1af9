namespace Tiffin.Engine;

/// <summary>A move from one state to another when its conditions hold (or when the clip ends, with exit time).</summary>
public sealed record Transition(string From, string To, Condition[] Conditions, bool HasExitTime = false, float BlendSeconds = 0.15f)
{
    /// <summary>"Any" as the source state matches every state.</summary>
    public const string AnyState = "Any";
}
