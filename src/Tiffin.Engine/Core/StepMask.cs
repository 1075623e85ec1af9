/*
 * Reflects over a component type to find which engine callbacks it overrides, and keeps the answer
 * as bit flags. StepMaskCache.For looks the type up in a concurrent dictionary and runs Compute on
 * a miss, which asks Declares about each callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tiffin.Engine;

/// <summary>Which steps a component type declares, found once per type.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Trigger = 8,
    Collision = 16,
    Pointer = 32,
}

internal static class StepMaskCache
{
    private static readonly ConcurrentDictionary<Type, StepMask> Cache = new();

    public static StepMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static StepMask Compute(Type type)
    {
        var m = StepMask.None;
        if (Declares(type, nameof(Component.Update))) m |= StepMask.Update;
        if (Declares(type, nameof(Component.LateUpdate))) m |= StepMask.LateUpdate;
        if (Declares(type, nameof(Component.FixedUpdate))) m |= StepMask.FixedUpdate;
        // Either half of the enter/exit pair is enough to set the flag, so an override of
        // OnTriggerExit alone still yields Trigger.
        if (Declares(type, nameof(Component.OnTriggerEnter)) || Declares(type, nameof(Component.OnTriggerExit))) m |= StepMask.Trigger;
        if (Declares(type, nameof(Component.OnCollisionEnter)) || Declares(type, nameof(Component.OnCollisionExit))) m |= StepMask.Collision;
        if (Declares(type, nameof(Component.OnPointerDown)) || Declares(type, nameof(Component.OnPointerUp))) m |= StepMask.Pointer;
        return m;
    }

    private static bool Declares(Type type, string method)
    {
        // The walk stops below Component, whose own declarations don't count, so an override
        // inherited from an intermediate base class is found.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Tracing back to the base definition rejects a same-named method that hides
            // Component's instead of overriding it.
            if (mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
