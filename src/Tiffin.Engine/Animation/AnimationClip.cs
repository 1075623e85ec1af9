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
