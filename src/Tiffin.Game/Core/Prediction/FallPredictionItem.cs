/*
 * Keeps one render-only child copy of the item, built on first enable and then reused, and shows
 * it at landing height. Enabling aligns the copy with the item and starts a routine that sets its
 * height from the ground below, once per physics step; disabling hides it and stops that routine.
 * Sideways movement comes from the parenting, so the routine changes only Y.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Prediction;

/// <summary>While the item is pressed, a translucent copy of it sits where it would land if let go.</summary>
public class FallPredictionItem : PredictionItem
{
    internal Material? _predcitionMaterial;
    internal GameObject? _predictionItem;
    internal Routine? _predictionsLoop;

    private const float MaxFallDistance = 10f;

    public override void EnablePrediction()
    {
        if (!_predictionItem.IsAlive()) CreatePrediction();
        var copy = _predictionItem!;
        copy.SetActive(true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.Rotation = Transform.Rotation;
        // Enabling twice without a disable in between would otherwise leave two loops running.
        StopRoutine(_predictionsLoop);
        _predictionsLoop = StartRoutine(FollowGround());
    }

    public override void DisablePrediction()
    {
        if (_predictionItem.IsAlive()) _predictionItem!.SetActive(false);
        StopRoutine(_predictionsLoop);
    }

    private void CreatePrediction()
    {
        var copy = GameObject.Scene!.CreateObject(Name + " prediction");
        copy.Transform.SetParent(Transform, true);
        copy.AddComponent<MeshFilter>().SharedMesh = GetComponent<MeshFilter>()?.SharedMesh;
        copy.AddComponent<MeshRenderer>().Material = _predcitionMaterial;
        // Scale one relative to the parent gives the copy the item's own size.
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(false);
        _predictionItem = copy;
    }

    private IEnumerator<object?> FollowGround()
    {
        while (Enabled)
        {
            var from = Transform.Position;
            // With no hit within 10 units below, the copy keeps its last offset from the item.
            if (Physics.Raycast(new Ray(from, -Vector3.UnitY), out var hit, MaxFallDistance, PhysicsWorld.DefaultRaycastLayers))
            {
                var ground = hit.Collider.ClosestPoint(from);
                var copy = _predictionItem!.Transform;
                var p = copy.Position;
                copy.Position = new Vector3(p.X, ground.Y, p.Z);
            }
            yield return WaitForPhysicsStep.Instance;
        }
    }
}
