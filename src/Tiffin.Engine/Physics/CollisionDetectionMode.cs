/*
 * Names three collision detection settings, with Discrete as the zero default.
 */
namespace Tiffin.Engine;

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousSpeculative }
