using Tiffin.Content.Audio;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The keeper that sends lost food back to its plate, watching the picks of the scene's drag
/// controllers through the scene's camera, with a soft pop each time something comes back.
/// Build it after the drag controllers it watches.
/// </summary>
public static class FoodKeeperRig
{
    public const string ObjectName = "FoodKeeper";

    public static FoodKeeper Build(Scene scene, Camera camera, params FoodMover[] movers)
    {
        var go = scene.CreateObject(ObjectName);
        var source = go.AddComponent<AudioSource>();
        source.Clip = SoundLibrary.Shared.Place;
        source.Volume = 0.6f;
        var keeper = go.AddComponent<FoodKeeper>();
        keeper._camera = camera;
        keeper._movers.AddRange(movers);
        keeper.OnFoodReturned += _ => source.Play();
        return keeper;
    }
}
