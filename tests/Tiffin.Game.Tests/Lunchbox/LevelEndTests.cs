/*
 * Checks what happens once a level is over, plus the level label. EndRig builds the characters,
 * cameras, tray, panel and effects that LevelEnder and MainParticles refer to. The tests call
 * EndRound, advance the fixture's time and look at each change on the frame it is due. The current
 * level lives in the static ProgressLoader, so tests that depend on it set it before building
 * their scene.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>A main scene cut down to what the end of a level touches.</summary>
internal sealed class EndRig
{
    /// <summary>
    /// Builds the scene and fills the references of LevelEnder and MainParticles inside the
    /// callback, then subscribes to the completion event and runs one frame, so a test receives a
    /// rig that has already started.
    /// </summary>
    public EndRig()
    {
        Fixture = new Fixture(scene =>
        {
            var camera = scene.AddTopCamera();
            Mover = scene.AddFoodMover(camera);
            Sector = scene.AddSector("Sector", new Vector3(0f, 1f, 0f), Mover, accessible: FoodType.Apple);
            Set = scene.AddSectorSet(Mover);

            Chose = scene.CreateObject("BoxChose").AddComponent<BoxChose>();
            Character = scene.CreateObject("Character").Transform;
            Character.Position = new Vector3(0f, 0f, 5f);
            Hand = Character.GameObject.CreateChild("Hand").Transform;
            Hand.LocalPosition = new Vector3(0.5f, 1.5f, 0f);
            Tray = scene.CreateObject("Tray").Transform;
            Tray.GameObject.SetActive(false);
            EndPanel = scene.CreateObject("EndPanel");
            EndPanel.SetActive(false);

            CharacterAnimator = Animated(Character.GameObject);
            CameraAnimator = Animated(scene.CreateObject("CameraRig"));

            Ender = scene.CreateObject("LevelEnder").AddComponent<LevelEnder>();
            Ender._character = CharacterAnimator;
            Ender._camera = CameraAnimator;
            Ender._chose = Chose;
            Ender._sectors = Set;
            Ender._tray = Tray;
            Ender._characterTransform = Character;
            Ender._characterHand = Hand;
            Ender._endPanel = EndPanel;

            Stars = scene.CreateObject("Stars").AddComponent<ParticleEffect>();
            var particles = scene.CreateObject("Particles").AddComponent<MainParticles>();
            particles._sectors = Set;
            particles._levelEnder = Ender;
            particles._stars = Stars;
            Confetti = scene.CreateObject("Confetti").AddComponent<ParticleEffect>();
            particles._confetti = Confetti;
        });
        Ender.OnLevelCompleted += () => Completed++;
        Fixture.Frame();
    }

    /// <summary>
    /// Set once in the constructor body. The others are assigned inside the callback, where C# does
    /// not allow writing to a get-only property, so they need private setters.
    /// </summary>
    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public LunchSector Sector { get; private set; } = null!;
    public LunchSectors Set { get; private set; } = null!;
    public Animator CharacterAnimator { get; private set; } = null!;
    public Animator CameraAnimator { get; private set; } = null!;
    public BoxChose Chose { get; private set; } = null!;
    public Transform Character { get; private set; } = null!;
    public Transform Hand { get; private set; } = null!;
    public Transform Tray { get; private set; } = null!;
    public GameObject EndPanel { get; private set; } = null!;
    public LevelEnder Ender { get; private set; } = null!;
    public ParticleEffect Stars { get; private set; } = null!;
    public ParticleEffect Confetti { get; private set; } = null!;
    public int Completed { get; private set; }

    /// <summary>The triggers set on an animator so far (nothing consumes them here).</summary>
    public static string Triggers(Animator animator) =>
        string.Join(" ", new[] { "Happy", "Upsad", "Lift", "Out" }.Where(animator.IsTriggerSet));

    /// <summary>
    /// The controller has a single idle state and declares the four triggers without a transition,
    /// so a trigger that is set stays set and can be read later. The names must match the list in
    /// Triggers.
    /// </summary>
    private static Animator Animated(GameObject go)
    {
        var controller = new AnimatorController("Idle").AddState(new AnimationClip("Idle", 1f, (_, _) => { }, loop: true));
        foreach (var trigger in new[] { "Happy", "Upsad", "Lift", "Out" }) controller.AddParameter(trigger, ParameterKind.Trigger);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Packs one apple, which the compartment accepts, so this also counts as a correct item for
    /// the star effect.
    /// </summary>
    public PlacableItem Packed()
    {
        var item = Fixture.Scene.AddItem("Apple", FoodType.Apple);
        // A kinematic body is not moved by gravity or collisions while the tests let seconds pass.
        item.GetComponent<RigidBody>()!.IsKinematic = true;
        Mover.DropInto(item, Sector);
        return item;
    }
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel. This class and LevelViewTests
/// both write the static current level, so running them together could mix up their values.
/// </summary>
[Collection("Statics")]
public class LevelEnderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_sequence_runs_on_its_timetable_and_advances_the_level_on_a_win_or_a_loss(bool win)
    {
        ProgressLoader.SetCurrentLevel(4);
        var rig = new EndRig();
        var apple = rig.Packed();
        int frame = 0;
        // Advances to a point in time counted from EndRound, at 60 frames a second, by running
        // only the frames still missing. Rounding keeps 3 - 1/60 at frame 179 despite float error.
        // Times must be given in rising order, since the difference would otherwise be negative.
        void At(float seconds) { int target = (int)MathF.Round(seconds * 60f); rig.Fixture.Frames(target - frame); frame = target; }

        rig.Ender.EndRound(win);
        Assert.Equal(win, rig.Ender.Result);

        // Each step is checked one frame early and again on its frame, here 59 and 60, so a shift
        // of a single frame fails.
        At(59f / 60f);
        Assert.True(apple.GameObject.ActiveSelf);
        Assert.False(rig.Tray.GameObject.ActiveSelf);
        At(1f);
        Assert.False(apple.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Completed);
        Assert.True(rig.Tray.GameObject.ActiveSelf);

        At(3f - 1f / 60f);
        Assert.Equal("", EndRig.Triggers(rig.CharacterAnimator));
        Assert.Equal("", EndRig.Triggers(rig.CameraAnimator));
        At(3f);
        // Only the character's reaction depends on the result; the camera gets the same trigger
        // after a win and a loss.
        Assert.Equal(win ? "Happy" : "Upsad", EndRig.Triggers(rig.CharacterAnimator));
        Assert.Equal("Out", EndRig.Triggers(rig.CameraAnimator));

        At(6f - 1f / 60f);
        Assert.False(rig.CharacterAnimator.IsTriggerSet("Lift"));
        At(6f);
        Assert.True(rig.CharacterAnimator.IsTriggerSet("Lift"));

        At(7f - 1f / 60f);
        // No box was chosen in this test, so the tray has no parent until the character takes it
        // in hand at 7 seconds.
        Assert.Null(rig.Tray.Parent);
        Assert.False(rig.CharacterAnimator.IsTriggerSet("Out"));
        At(7f);
        Assert.Same(rig.Hand, rig.Tray.Parent);
        Assert.Equal(new Vector3(0.334f, 2.24f, 6.286f), rig.Tray.LocalPosition);
        Assert.True(rig.CharacterAnimator.IsTriggerSet("Out"));

        At(9f - 1f / 60f);
        Assert.False(rig.EndPanel.ActiveSelf);
        Assert.Equal(4, ProgressLoader.CurrentLevel);
        At(9f);
        Assert.True(rig.EndPanel.ActiveSelf);
        // The level goes from 4 to 5 in both rows, so a loss advances it as well.
        Assert.Equal(5, ProgressLoader.CurrentLevel);
        Assert.True(rig.EndPanel.Transform.LocalScale.X < 0.5f); // growing from zero
        At(9.6f);
        Assert.Equal(Vector3.One, rig.EndPanel.Transform.LocalScale);
    }

    /// <summary>
    /// The second call comes half a second into the sequence and the third long after its 9 seconds
    /// are over. Both ask for a loss and both are ignored: the result stays a win, the event is
    /// raised once and the level moves only from 1 to 2.
    /// </summary>
    [Fact]
    public void A_level_ends_once()
    {
        ProgressLoader.SetCurrentLevel(1);
        var rig = new EndRig();
        rig.Ender.EndRound(true);
        rig.Fixture.Seconds(0.5f);

        rig.Ender.EndRound(false);
        rig.Fixture.Seconds(12f);
        rig.Ender.EndRound(false);
        rig.Fixture.Seconds(12f);

        Assert.Equal(2, ProgressLoader.CurrentLevel);
        Assert.Equal(1, rig.Completed);
        Assert.Equal(true, rig.Ender.Result);
    }

    [Fact]
    public void Choosing_a_box_hands_the_tray_to_the_character()
    {
        var rig = new EndRig();
        rig.Tray.Position = new Vector3(1f, 1f, 1f);

        rig.Chose.BoxChosen();

        // The tray changes parent but keeps its place in the world. Had its local position been
        // kept instead, the character at (0, 0, 5) would have carried it to (1, 1, 6).
        Assert.Same(rig.Character, rig.Tray.Parent);
        LunchboxAssert.Near(new Vector3(1f, 1f, 1f), rig.Tray.Position);
    }

    [Fact]
    public void Stars_play_over_the_compartment_that_took_a_correct_item_and_confetti_at_the_end()
    {
        var rig = new EndRig();
        Assert.False(rig.Stars.IsPlaying);

        rig.Packed();

        Assert.Equal(rig.Sector.Transform.Position, rig.Stars.Transform.Position);
        Assert.True(rig.Stars.IsPlaying);
        Assert.False(rig.Confetti.IsPlaying);
        rig.Ender.EndRound(true);
        // Confetti waits for the moment the level counts as completed, one second after EndRound,
        // while the stars start with the drop itself.
        rig.Fixture.Seconds(1f);
        Assert.True(rig.Confetti.IsPlaying);
    }
}

[Collection("Statics")]
public class LevelViewTests
{
    [Fact]
    public void The_label_shows_the_current_level()
    {
        // The level is set before the scene is built, so the view finds 12 when it first fills the
        // label.
        ProgressLoader.SetCurrentLevel(12);
        Text label = null!;
        var fixture = new Fixture(scene =>
        {
            label = scene.CreateObject("Level").AddComponent<Text>();
            scene.CreateObject("LevelView").AddComponent<LevelView>()._level = label;
        });
        fixture.Frame();

        Assert.Equal("LEVEL 12", label.Value);
    }
}
