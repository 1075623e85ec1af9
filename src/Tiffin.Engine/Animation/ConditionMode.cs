/*
 * Selects the test Animator runs on a parameter's float; If and IfNot ignore the threshold.
 */
namespace Tiffin.Engine;

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }
