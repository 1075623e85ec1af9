/*
 * Builds a two-layer particle effect and the DrinksHit component that receives it. The drop splash
 * sits on the root object and the star sparks on a child at the same point, so moving the root
 * moves both. DrinksHit lives on a separate object and is handed the placer, the splash and the
 * colour bundle; the sparks are linked to it only as a child of the splash's object.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// The burst where a skewer sticks into food: a splash of juice drops and a ring of small sparks,
/// both in the food's colour,.
/// </summary>
public static class SkewerHitBurst
{
    public static DrinksHit Build(Scene scene, SkewersPlacer placer)
    {
        var root = scene.CreateObject("SkewerHit");
        var splash = root.AddComponent<ParticleEffect>();
        splash.Shape = ParticleShape.Circle;
        splash.Burst = 32;
        splash.SpeedMin = 1.2f; splash.SpeedMax = 2.6f;
        splash.SizeMin = 0.06f; splash.SizeMax = 0.12f;
        splash.LifetimeMin = 0.5f; splash.LifetimeMax = 0.9f;
        splash.GravityScale = 0.6f;
        splash.SpreadDegrees = 70f;
        var sparks = Prefab.Empty(scene, "Sparks", root.Transform, Vector3.Zero).AddComponent<ParticleEffect>();
        sparks.Shape = ParticleShape.Star;
        sparks.Burst = 10;
        sparks.SpeedMin = 1.4f; sparks.SpeedMax = 2.2f;
        sparks.SizeMin = 0.09f; sparks.SizeMax = 0.14f;
        sparks.LifetimeMin = 0.4f; sparks.LifetimeMax = 0.6f;
        sparks.GravityScale = 0f;
        sparks.SpreadDegrees = 90f;
        // With no gravity the sparks spread evenly, and drag slows them down.
        sparks.Drag = 2f;

        var hit = scene.CreateObject("DrinksHit").AddComponent<DrinksHit>();
        hit._placer = placer;
        hit._hit = splash;
        hit._bundle = FoodColours.Bundle;
        return hit;
    }
}
