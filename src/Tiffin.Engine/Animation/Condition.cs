/*
 * Tests one named animator parameter, stored as a float; a transition needs all its conditions to
 * hold.
 */
namespace Tiffin.Engine;

public sealed record Condition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    /// <summary>Holds while a trigger is set or a bool is true.</summary>
    public static Condition If(string parameter) => new(parameter, ConditionMode.If);
    public static Condition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);
    /// <summary>
    /// Matches to within 1e-4, so 2.00005 passes for 2.
    /// </summary>
    public static Condition Equal(string parameter, float value) => new(parameter, ConditionMode.Equals, value);
    /// <summary>
    /// Strict, so a value equal to the threshold fails.
    /// </summary>
    public static Condition Greater(string parameter, float value) => new(parameter, ConditionMode.Greater, value);
    public static Condition Less(string parameter, float value) => new(parameter, ConditionMode.Less, value);
}
