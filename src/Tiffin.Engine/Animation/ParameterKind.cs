/*
 * Labels parameters that are all stored as floats; a taken transition zeroes only its Trigger
 * ones.
 */
namespace Tiffin.Engine;

public enum ParameterKind { Trigger, Bool, Int, Float }
