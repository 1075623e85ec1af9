/*
 * Two checks on hasty input, both sent through automation steps. The first taps a confirm button
 * twice in a level and looks for a prompt left behind; the second presses BACK on the sandwich
 * board, answers no, then yes. The second needs no level, so it builds a bare runtime and loads
 * the board's scene directly.
 */
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>Small things a quick player runs into.</summary>
[Collection("Statics")]
public sealed class FrictionTests
{
    [Fact]
    public void A_quick_second_tap_on_the_confirm_button_opens_the_box_and_leaves_no_stale_prompt()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.Wait(3.3f);
        p.Do(AutomationStep.TapAt(LevelPlayer.Anywhere));
        p.Do(AutomationStep.WaitFor("Button_Box_1"), AutomationStep.Wait(0.7f), AutomationStep.Tap("Button_Box_1"));
        p.Do(AutomationStep.WaitFor("Button_Confirm"), AutomationStep.Wait(0.6f));
        // The position is taken once, before either tap, and both taps use it. Finding the button
        // by name again could fail or move the second tap, as the button shrinks after the first.
        var at = p.Runtime.Screen.ToReference(p.Driver.Locate("Button_Confirm")!.Value);
        // Tap, tap: the second press opens the box while the button is still shrinking under it.
        p.Do(AutomationStep.TapAt(at), AutomationStep.TapAt(at));
        p.Wait(3f);
        Assert.True(p.State.TableFood.TrueForAll(f => f.GameObject.ActiveSelf), "the box opened");
        Assert.False(p.State.Named("Prompt_TapToOpen")!.ActiveSelf, "the tap-to-open prompt went away");
    }

    [Fact]
    public void Back_on_the_sandwich_board_asks_before_it_throws_the_sandwich_away()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var driver = new AutomationDriver(runtime);
        runtime.Scenes.LoadSceneNow("Sandwich");
        // Queues the steps and runs frames until the driver is idle, for at most 2,000 frames or
        // about 33 seconds, then requires that no step failed.
        void Do(params AutomationStep[] steps)
        {
            driver.EnqueueRange(steps);
            for (int guard = 0; !driver.IsIdle && guard < 2000; guard++) { driver.BeforeFrame(); runtime.Tick(1f / 60f); }
            Assert.Empty(driver.Failures);
        }
        var board = runtime.FindObjectOfType<Tiffin.Content.Minigames.Sandwich.SandwichState>()!;
        Do(AutomationStep.Wait(1.5f), AutomationStep.Tap("Button_Leave"), AutomationStep.Wait(0.2f));
        // The question's panel is reached as the parent of its Yes button, so moving that button
        // in the scene changes what is checked here.
        var confirm = board.LeaveYesButton!.Transform.Parent!.GameObject;
        Assert.True(confirm.ActiveSelf, "BACK asks first");
        Assert.True(board.LeaveButton!.Interactable);
        Assert.False(board.Return!.IsReturning);

        Do(AutomationStep.Tap("Button_LeaveNo"), AutomationStep.Wait(0.2f));
        Assert.False(confirm.ActiveSelf);
        Assert.False(board.Return.IsReturning, "staying keeps the board");

        Do(AutomationStep.Tap("Button_Leave"), AutomationStep.Tap("Button_LeaveYes"));
        // Either sign is enough: the return has begun, or BACK is already locked because the board
        // is on its way out.
        Assert.True(board.Return.IsReturning || !board.LeaveButton.Interactable, "leaving goes back to the level");
    }
}
