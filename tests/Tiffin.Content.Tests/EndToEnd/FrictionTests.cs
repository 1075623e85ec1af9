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
        var at = p.Runtime.Screen.ToReference(p.Driver.Locate("Button_Confirm")!.Value);
        // Tap, tap: the second press opens the box while the button is still shrinking under it.
        p.Do(AutomationStep.TapAt(at), AutomationStep.TapAt(at));
        p.Wait(3f);
        Assert.True(p.State.TableFood.TrueForAll(f => f.GameObject.ActiveSelf), "the box opened");
        Assert.False(p.State.Named("Prompt_TapToOpen")!.ActiveSelf, "the tap-to-open prompt went away");
    }
}
