using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// Plays the rice table through the pointer only: once the table has faded in it taps the wanted
/// form, then presses the heap and, holding it, sweeps the finger round the form in rings that stay
/// inside the rim, one ring wider than the last, until the form goes back by itself. A sweep that
/// ends before then is followed by another from the heap.
/// </summary>
public sealed class RiceAutoplayer : IPhaseAutoplayer
{
    /// <summary>Rings of a sweep, as fractions of the way from the middle to the rim.</summary>
    private static readonly float[] Rings = [0.5f, 0.6f, 0.7f, 0.78f, 0.55f, 0.65f, 0.74f];
    private const int LeadInFrames = 10;
    /// <summary>How far the finger moves along a ring each frame (metres on the table).</summary>
    private const float StepPerFrame = 0.05f;

    private readonly Runtime _runtime;
    private RiceState? _table;

    public RiceAutoplayer(Runtime runtime) { _runtime = runtime; }

    /// <summary>The form tapped on the choice panel (from 1) when the level's order names none.</summary>
    public int WantedForm { get; set; } = 1;

    /// <summary>Leave the table without rice the first time it comes up (the level keeps its button).</summary>
    public bool LeaveOnFirstVisit { get; set; }

    /// <summary>How many times a rice table has come up.</summary>
    public int Visits { get; private set; }

    public bool Handles(Scene scene) => RiceState.In(scene) != null;

    /// <summary>The next steps on the rice table of <paramref name="scene"/>, or null to wait.</summary>
    public void Forget(Scene unloaded)
    {
        if (!_table.IsAlive()) _table = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var table = RiceState.In(scene);
        if (table?.Choice == null || table.Camera == null) return null;
        if (table != _table)
        {
            _table = table;
            Visits++;
        }
        if (!table.IsPlayable || table.Return is { IsReturning: true }) return null;

        if (LeaveOnFirstVisit && Visits == 1)
            return table.LeaveButton is { Interactable: true } leave && leave.GameObject.ActiveInHierarchy ? [AutomationStep.Tap(leave.GameObject.Transform.Path)] : null;

        if (table.Choice.BoxIndex == 0)
        {
            int n = Math.Clamp(OrderedForm(scene) ?? WantedForm, 1, table.FormButtons.Count);
            var button = table.FormButtons[n - 1];
            return button.Interactable && button.GameObject.ActiveInHierarchy ? [AutomationStep.Tap(button.GameObject.Transform.Path)] : null;
        }
        if (table.Heap is not { ActiveInHierarchy: true } heap || _runtime.Tweens.IsTweening(heap)) return null;
        return Sweep(table, RiceForms.ByNumber(table.Choice.BoxIndex), heap);
    }

    private List<AutomationStep> Sweep(RiceState table, RiceForm form, GameObject heap)
    {
        var camera = table.Camera!;
        var middle = table.Forms[table.Choice!.BoxIndex - 1].Transform.Position;
        Vector2 Screen(Vector2 local) =>
            _runtime.Screen.ToReference(Flat(camera.WorldToScreenPoint(new Vector3(middle.X + local.X, 0.1f, middle.Z + local.Y))));

        var onHeap = _runtime.Screen.ToReference(Flat(camera.WorldToScreenPoint(heap.Transform.Position + new Vector3(0, 0.2f, 0))));
        var steps = new List<AutomationStep> { AutomationStep.Press(onHeap), AutomationStep.WaitFrames(2) };
        var outline = form.Outline;
        var first = Screen(outline[0] * Rings[0]);
        for (int i = 1; i <= LeadInFrames; i++) steps.Add(AutomationStep.Move(Vector2.Lerp(onHeap, first, i / (float)LeadInFrames)));
        // Round each ring at an even pace, so the grains lie spread out rather than bunched where the
        // outline has many points.
        foreach (float ring in Rings)
            foreach (var point in Walk(outline, ring, StepPerFrame))
                steps.Add(AutomationStep.Move(Screen(point)));
        steps.Add(AutomationStep.Release(Screen(outline[0] * Rings[^1])));
        steps.Add(AutomationStep.WaitFrames(2));
        return steps;
    }

    /// <summary>The form the level under the table asks for, if its cooking list names one.</summary>
    private int? OrderedForm(Scene scene)
    {
        var level = LevelState.Current(_runtime);
        var cooking = level?.Row.Cooking.FirstOrDefault(c => c.Scene == scene.Name);
        return cooking is { Container: > 0 } ? cooking.Container : null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Points along the outline scaled by <paramref name="scale"/>, <paramref name="step"/> apart, once round.</summary>
    private static IEnumerable<Vector2> Walk(IReadOnlyList<Vector2> outline, float scale, float step)
    {
        float carried = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i] * scale;
            var b = outline[(i + 1) % outline.Count] * scale;
            float length = Vector2.Distance(a, b);
            float at = carried;
            for (; at < length; at += step) yield return Vector2.Lerp(a, b, at / length);
            carried = at - length;
        }
    }
}
