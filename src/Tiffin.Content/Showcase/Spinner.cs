/*
 * Adds a small turn after the current rotation on each update, scaled by frame time so the speed
 * does not depend on frame rate.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>Turns an object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, MathX.Euler(0, DegreesPerSecond * Time.DeltaTime, 0));
}
