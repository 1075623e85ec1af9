/*
 * Checks the end panel after a win and after a loss, using a LevelPlayer that drags and taps like
 * a player. WaitForPanel must come before the panel is read, since it appears some time after the
 * box is closed and its stars take time to fill. Saved progress is checked both in ProgressLoader,
 * which is static, and in the runtime's store. That shared static state is why the class belongs
 * to the "Statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using Tiffin.Content.Audio;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>The end of a level: a celebration whose stars fill with a bell each, what was missing,
/// NEXT and RETRY.</summary>
[Collection("Statics")]
public sealed class EndPanelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-end-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static EndPanelView Panel(LevelPlayer p) => p.State.Named("EndPanel")!.GetComponent<EndPanelView>()!;

    /// <summary>
    /// Allows 14 seconds for the panel to appear, then 2 more so that the stars and their sounds
    /// have finished before anything is checked.
    /// </summary>
    private static void WaitForPanel(LevelPlayer p)
    {
        Assert.True(p.WaitUntil(() => p.State.Named("EndPanel")!.ActiveSelf, 14f), "the end panel came up");
        p.Wait(2f);
    }

    [Fact]
    public void A_won_level_fills_every_star_with_a_bell_and_retry_plays_it_again_without_moving_progress_back()
    {
        var p = new LevelPlayer(LevelTable.StartScene, _dir);
        var bells = new List<string>();
        var sounds = SoundLibrary.Shared;
        // Only the lid, star and go sounds are kept, so the exact lists below aren't upset by
        // other sounds. The handler must be attached before the box opens to catch the lid.
        p.Runtime.Audio.ClipStarted += c => { if (sounds.Stars.Contains(c) || c == sounds.Lid || c == sounds.Go) bells.Add(c.Name); };
        p.OpenBox(1);
        Assert.Equal(["lid"], bells);
        FirstLevel.Pack(p);
        WaitForPanel(p);

        var panel = Panel(p);
        // One list holds the sounds in playing order, so this proves three bells, rising from star
        // 1 to star 3, with no second lid sound.
        Assert.Equal(["lid", "star 1", "star 2", "star 3"], bells);
        Assert.All(panel.Stars, s => Assert.Equal(EndPanelView.Lit, s.Color));
        Assert.Empty(panel.MissingTypes);
        Assert.False(p.State.Named("Missing")!.ActiveSelf);
        // The win alone moves progress to level 2, before NEXT or RETRY is pressed.
        Assert.Equal(2, ProgressLoader.CurrentLevel);

        p.Do(AutomationStep.Tap("Button_Retry"));
        p.Wait(0.3f);
        Assert.Contains("go", bells);
        Assert.Equal(LevelTable.StartScene, p.Runtime.Scenes.ActiveScene!.Name);
        Assert.False(p.State.Named("EndPanel")!.ActiveSelf);
        // RETRY sets the current level to 1 again, in memory and in the store, and the saved scene
        // is the start scene, so a restart would resume the level being replayed.
        Assert.Equal(1, ProgressLoader.CurrentLevel);
        Assert.Equal(1, p.Runtime.Store.GetInt(ProgressLoader.LevelKey, 0));
        Assert.Equal(LevelTable.StartScene, p.Runtime.Store.GetString(ProgressLoader.SceneKey));

        // Played again, the level leads on as before.
        p.OpenBox(1);
        FirstLevel.Pack(p);
        WaitForPanel(p);
        p.Do(AutomationStep.Tap("Button_NextLevel"));
        p.Wait(0.3f);
        Assert.Equal(LevelTable.Shipped[LevelTable.StartScene].NextLevel, p.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(2, p.Runtime.Store.GetInt(ProgressLoader.LevelKey, 0));
    }

    [Fact]
    public void A_box_closed_with_things_missing_shows_what_was_missing()
    {
        var p = new LevelPlayer("lvl 2", _dir);
        p.OpenBox(1);
        // Three drags fill only part of the order, so DONE has to be pressed to close the box
        // early.
        p.Do(AutomationStep.Drag("Food_Sausages_1", "Compartment_1_1"));
        p.Do(AutomationStep.Drag("Food_Broccoli_1", "Compartment_1_2"));
        p.Do(AutomationStep.Drag("Food_Cheese_1", "Compartment_1_3"));
        p.Do(AutomationStep.WaitFor("Button_Done"), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_Done"));
        // Closing a box that isn't complete brings up an offer first; it must be declined before
        // the end panel can appear.
        p.Do(AutomationStep.WaitFor("Button_SkewersNoThanks", 4f), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_SkewersNoThanks"));
        WaitForPanel(p);

        var panel = Panel(p);
        Assert.Equal(EndPanelView.LossTitle, panel.Title!.Value);
        // One sausage, one broccoli and one piece of cheese of two each, and no juice at all.
        Assert.Equal([FoodType.Sausages, FoodType.Broccoli, FoodType.Cheese, FoodType.Juice], panel.MissingTypes);
        Assert.True(p.State.Named("Missing")!.ActiveSelf);
        // One slot shows per missing type, so four types make four active slots and any others
        // stay hidden.
        Assert.Equal(4, panel.MissingSlots.Count(s => s.GameObject.ActiveSelf));
        Assert.All(panel.MissingSlots.Where(s => s.GameObject.ActiveSelf), s => Assert.NotNull(s.Sprite?.Model));
        // The loss still earns one star: the first is lit and the second is not.
        Assert.Equal(EndPanelView.Lit, panel.Stars[0].Color);
        Assert.Equal(EndPanelView.Unlit, panel.Stars[1].Color);
    }
}
