/*
 * Plays levels headless with LevelPlayer, opens the pause menu and checks what its buttons do to
 * the running level, the sound settings, the window and the stored values. Steps go on being
 * worked while the runtime is paused, which is how the menu can be tapped at all. State looks the
 * level up anew at each use, so the same expressions keep working after a restart has built the
 * scene again.
 */
using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>The pause menu, reached by Esc and by the settings button, worked with the pointer.</summary>
[Collection("Statics")]
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Handed to each player a test makes, so a second player over the same directory stands for
    /// the next run of the game.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-pause-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The menu object can be found while hidden too, so it is its active state that tells whether
    /// the menu is shown.
    /// </summary>
    private static bool Shown(LevelPlayer p) => p.State.Named(PauseMenuRig.ObjectName)!.ActiveSelf;

    [Fact]
    public void Esc_stops_the_level_under_the_menu_and_resume_goes_on_where_it_stood()
    {
        var p = new LevelPlayer(LevelTable.StartScene, _dir);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!;
        // Taken before the pause, in the reference coordinates that a press expects, so that the
        // press lands where the apple lies under the menu.
        var at = p.Runtime.Screen.ToReference(p.Driver.ScreenPointOf(apple)!.Value);

        p.Runtime.Input.Source.Back();
        p.Wait(0.1f);
        Assert.True(Shown(p));
        Assert.True(p.Runtime.Scenes.ActiveScene!.Name == LevelTable.StartScene && p.Runtime.Paused);
        // Presses go to the menu, not to the food under it.
        p.Do(AutomationStep.Press(at), AutomationStep.Wait(0.3f), AutomationStep.Release(at));
        Assert.Null(p.State.FoodMover!._draggingObject);
        Assert.False(apple.GetComponent<PlacableItem>()!.IsPlaced);

        p.Do(AutomationStep.Tap("Button_Resume"));
        Assert.False(Shown(p));
        Assert.False(p.Runtime.Paused);
        // Packing the whole order after the resume shows that the food and the box still respond.
        FirstLevel.Pack(p);
        Assert.True(p.WaitUntil(() => p.State.Ender!.IsEnding, 2f), "the round ended");
    }

    [Fact]
    public void The_settings_button_opens_the_menu_and_music_and_sounds_stay_off_in_the_next_run()
    {
        var p = new LevelPlayer(LevelTable.StartScene, _dir);
        p.Wait(0.5f);
        Assert.NotNull(p.State.Named("Button_Settings")!.GetComponent<SettingsButton>());
        Assert.False(p.State.Named("Icon_SoundOff")!.ActiveSelf);
        p.Do(AutomationStep.Tap("Button_Settings"));
        Assert.True(Shown(p));

        p.Do(AutomationStep.Tap("Button_Music"), AutomationStep.Tap("Button_Sounds"));
        Assert.False(p.Runtime.Audio.MusicOn);
        Assert.False(p.Runtime.Audio.SoundsOn);
        Assert.Equal("MUSIC: OFF", p.State.Named("Button_Music")!.GetComponentInChildren<Text>()!.Value);
        p.Do(AutomationStep.Tap("Button_Resume"));
        Assert.True(p.State.Named("Icon_SoundOff")!.ActiveSelf, "an icon says that sound is off");
        // Turning the music back on leaves the two settings different, so the next run can only
        // pass if they're stored apart from each other.
        p.Do(AutomationStep.Tap("Button_Settings"), AutomationStep.Tap("Button_Music"), AutomationStep.Tap("Button_Resume"));
        Assert.True(p.Runtime.Audio.MusicOn);
        // Written out before the second runtime reads the directory.
        p.Runtime.Store.Save();

        var next = new LevelPlayer(LevelTable.StartScene, _dir);
        next.Wait(0.2f);
        Assert.True(next.Runtime.Audio.MusicOn);
        Assert.False(next.Runtime.Audio.SoundsOn);
        Assert.True(next.State.Named("Icon_SoundOff")!.ActiveSelf);
        // Progress is kept under its own keys, untouched by the settings.
        Assert.Equal(1, next.Runtime.Store.GetInt(ProgressLoader.LevelKey, 0));
        Assert.Equal(LevelTable.StartScene, next.Runtime.Store.GetString(ProgressLoader.SceneKey));
    }

    [Fact]
    public void Restart_plays_the_level_again_from_its_start_and_keeps_the_level_number()
    {
        var p = new LevelPlayer("lvl 2", _dir);
        p.OpenBox(1);
        int level = ProgressLoader.CurrentLevel;
        p.Do(AutomationStep.Drag("Food_Sausages_1", "Compartment_1_1"));
        // Needed for the last check: that the sausages lie unplaced after the restart means
        // something only if they were placed before it.
        Assert.True(p.State.Named("Food_Sausages_1")!.GetComponent<PlacableItem>()!.IsPlaced);
        var before = p.State;

        p.Do(AutomationStep.Tap("Button_Settings"), AutomationStep.Tap("Button_Restart"));
        p.Wait(0.2f);
        // A different LevelState object shows that the level was built anew, not merely reset in
        // place.
        Assert.NotSame(before, p.State);
        Assert.Equal("lvl 2", p.Runtime.Scenes.ActiveScene!.Name);
        Assert.False(p.Runtime.Paused);
        Assert.False(Shown(p));
        Assert.Equal(level, ProgressLoader.CurrentLevel);
        Assert.Equal(level, p.Runtime.Store.GetInt(ProgressLoader.LevelKey, 0));
        p.OpenBox(1);
        Assert.False(p.State.Named("Food_Sausages_1")!.GetComponent<PlacableItem>()!.IsPlaced);
    }

    [Fact]
    public void Quit_ends_the_run()
    {
        var p = new LevelPlayer(LevelTable.StartScene, _dir);
        p.Wait(0.2f);
        p.Do(AutomationStep.Tap("Button_Settings"), AutomationStep.Tap("Button_Quit"));
        Assert.True(p.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void Full_screen_is_asked_of_the_window_and_remembered()
    {
        var p = new LevelPlayer(LevelTable.StartScene, _dir);
        p.Wait(0.2f);
        p.Do(AutomationStep.Tap("Button_Settings"), AutomationStep.Tap("Button_Fullscreen"));
        Assert.True(p.Runtime.Application.Fullscreen);
        // Full screen is stored as 1; the default of 0 makes a missing key fail.
        Assert.Equal(1, p.Runtime.Store.GetInt(GameSettings.FullscreenKey, 0));
        // The label names the mode that a press leads to, so it reads WINDOW while in full screen.
        Assert.Equal("WINDOW", p.State.Named("Button_Fullscreen")!.GetComponentInChildren<Text>()!.Value);
    }
}
