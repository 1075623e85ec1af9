/*
 * Checks the preview copy that shows where a held item would land. Held builds a table, a camera
 * above it and a kinematic item with a prediction component; the tests then switch the preview on
 * and off by pointer or by direct call and look at the copy's position and visibility.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Prediction;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

public class FallPredictionTests
{
    private static (Fixture, FallPredictionItem, Camera) Held(Vector3 at)
    {
        // Filled inside the scene callback, which has to run before the Fixture constructor
        // returns for the tuple below to hold real objects.
        FallPredictionItem prediction = null!;
        Camera camera = null!;
        var f = new Fixture(s =>
        {
            camera = s.AddTopCamera(12f);
            s.AddTable();
            // Kinematic, so the item hangs at the given point and the expected landing spot stays
            // fixed.
            var item = s.AddFood("Cake", at, kinematic: true);
            item.GameObject.AddComponent<MeshFilter>().SharedMesh = new Mesh();
            prediction = item.GameObject.AddComponent<FallPredictionItem>();
            prediction._predcitionMaterial = new Material(Color.White) { Transparent = true };
        });
        return (f, prediction, camera);
    }

    [Fact]
    public void Pressing_an_item_shows_its_copy_on_the_surface_below_until_release()
    {
        var (f, prediction, camera) = Held(new Vector3(1, 3, 1));
        var at = Fixture.ScreenOf(camera, new Vector3(1, 3, 1));

        f.Press(at);
        var copy = prediction._predictionItem!;
        Assert.True(copy.ActiveSelf);
        Assert.Same(prediction.Transform, copy.Transform.Parent);
        Assert.Same(prediction.GetComponent<MeshFilter>()!.SharedMesh, copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(prediction._predcitionMaterial, copy.GetComponent<MeshRenderer>()!.Material);
        // The copy is placed as frames run, so it is checked only after some have passed. X and Z
        // stay at 1 and the height drops from 3 to the table top at 0.
        f.Frames(2);
        Assert.Equal(new Vector3(1, 0, 1), copy.Transform.Position);

        f.Release(at);
        Assert.False(copy.ActiveSelf);
        f.Press(at);
        // The second press shows the first copy again instead of creating another.
        Assert.Same(copy, prediction._predictionItem);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void With_nothing_below_the_copy_stays_at_the_item()
    {
        // At x = 40 the item is far past the table, so a search downwards finds no surface; the
        // preview is switched on directly, without a pointer.
        var (f, prediction, _) = Held(new Vector3(40, 3, 0));

        prediction.EnablePrediction();
        f.Frames(3);

        Assert.Equal(new Vector3(40, 3, 0), prediction._predictionItem!.Transform.Position);
        prediction.DisablePrediction();
        Assert.False(prediction._predictionItem.ActiveSelf);
    }

    [Fact]
    public void A_release_without_a_press_has_nothing_to_hide()
    {
        var (_, prediction, _) = Held(new Vector3(0, 3, 0));
        // The copy is created on the first press, so hiding must accept that there is none yet and
        // must not create one.
        prediction.DisablePrediction();
        Assert.Null(prediction._predictionItem);
    }
}
