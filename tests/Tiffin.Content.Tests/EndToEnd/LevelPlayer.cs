using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>Plays a real level scene headless through the automation driver, as a player would.</summary>
internal sealed class LevelPlayer
{
    public readonly Runtime Runtime;
    public readonly AutomationDriver Driver;
    public static readonly Vector2 Anywhere = new(540, 1450);

    public LevelPlayer(string scene, string? dataDirectory = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = dataDirectory });
        TiffinContent.Register(Runtime);
        Driver = new AutomationDriver(Runtime)
        {
            // Food is dropped with the finger over the floor of a compartment (its object's origin).
            DropPointResolver = go =>
            {
                var s = State.Camera!.WorldToScreenPoint(go.Transform.Position);
                return new Vector2(s.X, s.Y);
            },
        };
        Runtime.Scenes.LoadSceneNow(scene);
    }

    public LevelState State => LevelState.Current(Runtime)!;

    public void Do(params AutomationStep[] steps)
    {
        Driver.EnqueueRange(steps);
        for (int guard = 0; !Driver.IsIdle && guard < 3000; guard++)
        {
            Driver.BeforeFrame();
            Runtime.Tick(1f / 60f);
        }
        Assert.Empty(Driver.Failures);
    }

    public void Wait(float seconds) => Do(AutomationStep.Wait(seconds));

    public bool WaitUntil(Func<bool> condition, float seconds) => Runtime.RunUntil(condition, (int)(seconds * 60));

    /// <summary>Walk-in, first tap, box choice and opening: the food is on the table after this.</summary>
    public void OpenBox(int box)
    {
        Wait(3.3f);
        Do(AutomationStep.TapAt(Anywhere));
        Do(AutomationStep.WaitFor($"Button_Box_{box}"), AutomationStep.Wait(0.7f), AutomationStep.Tap($"Button_Box_{box}"));
        Do(AutomationStep.WaitFor("Button_Confirm"), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_Confirm"));
        Wait(0.3f);
        Do(AutomationStep.TapAt(Anywhere));
        Assert.True(WaitUntil(() => State.TableFood.All(f => f.GameObject.ActiveSelf), 4f), "the food came onto the table");
        Wait(1.6f);
    }

    /// <summary>Packs the first level's order into box 1.</summary>
    public void PackFirstLevel()
    {
        Do(AutomationStep.Drag("Food_Apple_1", "Compartment_1_2"));
        Do(AutomationStep.Drag("Food_Apple_2", "Compartment_1_2"));
        Do(AutomationStep.Drag("Food_Sandwich_1", "Compartment_1_1"));
        Do(AutomationStep.Drag("Food_Milk_1", "Compartment_1_3"));
    }
}
