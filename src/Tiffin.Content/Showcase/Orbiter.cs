/*
 * Sets its object's world position from the elapsed time on every update, so a position set
 * elsewhere is overwritten.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>Circles round a point, bobbing a little.</summary>
public sealed class Orbiter : Behaviour
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 1.1f;
    public float Speed { get; set; } = 2.2f;

    protected override void Update()
    {
        float t = Time.Elapsed * Speed;
        // Height uses twice the angle, giving two bobs per lap; depth is 0.6 of the radius, giving
        // an ellipse.
        Transform.Position = Centre + new Vector3(MathF.Cos(t) * Radius, MathF.Sin(t * 2f) * 0.15f, MathF.Sin(t) * Radius * 0.6f);
    }
}
