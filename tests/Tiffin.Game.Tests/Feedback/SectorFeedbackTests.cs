/*
 * Builds a small kitchen with one compartment and two items, and hangs `Sounds`, `Vibrations` and
 * `CameraShake` on the same sector set. Each test drops an item through the `FoodMover`, runs one
 * frame and reads the results from the audio source, the recorded haptic calls and the camera
 * position.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Feedback;

/// <summary>Sounds, vibration and camera shake reacting to what the compartments do with a drop.</summary>
public class SectorFeedbackTests
{
    private sealed class Kitchen
    {
        public Fixture F = null!;
        public FoodMover Mover = null!;
        public LunchSector Sector = null!;
        public AudioSource Main = null!;
        public Transform Camera = null!;
        /// <summary>
        /// The two clips are separate objects, so `Assert.Same` can tell which of them was chosen.
        /// </summary>
        public readonly AudioClip Correct = new("correct", new float[4410]);
        public readonly AudioClip Wrong = new("wrong", new float[4410]);
        public PlacableItem Apple = null!, Melon = null!;
    }

    private static Kitchen Build()
    {
        var k = new Kitchen();
        k.F = new Fixture(s =>
        {
            var camera = s.AddTopCamera();
            k.Camera = camera.Transform;
            s.AddTable();
            k.Mover = s.AddFoodMover(camera);
            // The compartment takes small food of type Apple, which sets the two ways an item
            // could be refused.
            k.Sector = s.AddSector("Sector", new Vector3(0, 1, 0), k.Mover, size: FoodSize.Small, accessible: FoodType.Apple);
            var set = s.AddSectorSet(k.Mover);
            k.Apple = s.AddItem("Apple", FoodType.Apple, position: new Vector3(3, 0.25f, 0));
            // The melon has the accepted type and differs in size, so its refusal can only come
            // from the size check.
            k.Melon = s.AddItem("Melon", FoodType.Apple, size: FoodSize.Huge, position: new Vector3(-3, 0.25f, 0));

            var feedback = s.CreateObject("Feedback");
            k.Main = feedback.AddComponent<AudioSource>();
            var sounds = feedback.AddComponent<Sounds>();
            sounds._sounds = new SoundBundle(k.Correct, k.Wrong);
            sounds._main = k.Main;
            // All three feedback components need this same set; one without it would have no drop
            // to react to.
            sounds._sectors = set;
            feedback.AddComponent<Vibrations>()._sectors = set;
            var shake = feedback.AddComponent<CameraShake>();
            shake._sectors = set;
            shake._camera = k.Camera;
        });
        // The scene runs for 40 frames before a test reads the camera's rest position or drops
        // anything, so start-up is over by then.
        k.F.Frames(40);
        return k;
    }

    [Fact]
    public void A_refused_item_sounds_wrong_shakes_the_camera_and_vibrates()
    {
        var k = Build();
        var rest = k.Camera.Position;

        k.Mover.DropInto(k.Melon, k.Sector); // too big for a small compartment
        k.F.Frame();

        Assert.Same(k.Wrong, k.Main.Clip);
        // The exact list shows that a refusal vibrates once, not once a frame.
        Assert.Equal(new[] { (1f, 0f, 0.5f) }, k.F.Runtime.Haptics.Calls);
        Assert.NotEqual(rest, k.Camera.Position);
        // 20 frames are longer than a whole shake, so the camera must be back exactly where it
        // was.
        k.F.Frames(20);
        Assert.Equal(rest, k.Camera.Position);
    }

    [Fact]
    public void A_correct_item_only_sounds_correct()
    {
        var k = Build();
        var rest = k.Camera.Position;

        k.Mover.DropInto(k.Apple, k.Sector);
        k.F.Frame();

        Assert.Same(k.Correct, k.Main.Clip);
        // An accepted item goes through the same sector set, so this shows that vibration and
        // shake pick out refusals.
        Assert.Empty(k.F.Runtime.Haptics.Calls);
        Assert.Equal(rest, k.Camera.Position);
    }
}
