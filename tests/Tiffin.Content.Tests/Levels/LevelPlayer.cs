using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Levels;

/// <summary>A shipped level played through the automation driver only, as a player would.</summary>
internal sealed class LevelPlayer
{
    /// <summary>An empty spot of the screen for "tap anywhere" moments.</summary>
    public static readonly Vector2 Anywhere = new(540, 1450);

    public readonly Runtime Runtime;
    public readonly AutomationDriver Driver;

    /// <summary>Progress and settings live in <paramref name="dataDirectory"/> (in memory when null).</summary>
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

    /// <summary>Drags a food onto an object and lets the drop settle.</summary>
    public void Drag(string food, string onto)
    {
        Do(AutomationStep.Drag(food, onto));
        Wait(0.4f);
    }

    /// <summary>Walk-in, first tap, box choice and opening: the food is on the table after this.</summary>
    public void OpenBox(int box)
    {
        Wait(3.3f);
        Do(AutomationStep.TapAt(Anywhere));
        ChooseAndOpen(box);
    }

    /// <summary>Takes the bonus level's offer, then chooses and opens the box as in any level.</summary>
    public void TakeBonusAndOpenBox(int box)
    {
        Do(AutomationStep.WaitFor("Button_BonusPlay", 8f), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_BonusPlay"));
        ChooseAndOpen(box);
    }

    private void ChooseAndOpen(int box)
    {
        Do(AutomationStep.WaitFor($"Button_Box_{box}"), AutomationStep.Wait(0.7f), AutomationStep.Tap($"Button_Box_{box}"));
        Do(AutomationStep.WaitFor("Button_Confirm"), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_Confirm"));
        Wait(0.3f);
        Do(AutomationStep.TapAt(Anywhere));
        Assert.True(WaitUntil(() => State.TableFood.All(f => f.GameObject.ActiveSelf), 4f), "the food came onto the table");
        Wait(0.8f);
    }
}
