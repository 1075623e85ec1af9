namespace Tiffin.Engine;

/// <summary>Receives animation events by function name (implemented by components on the animator's object).</summary>
public interface IAnimationEventReceiver
{
    /// <summary>Returns true when this component handled the named function.</summary>
    bool OnAnimationEvent(string function);
}
