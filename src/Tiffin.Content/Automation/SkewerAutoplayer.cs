/*
 * Decides one step per call for the skewer phase of a level. Next relies on Handles having
 * accepted the same scene, since it uses the Skewers component and its stick group without a null
 * check. A shown offer is answered before any drag, and Done is tapped when no further drag can be
 * made. The remembered scene and the drag count carry over between calls.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;
using static Tiffin.Content.Automation.SceneQuery;

namespace Tiffin.Content.Automation;

/// <summary>
/// Plays the skewer bonus after the box has closed: takes the offer, drags each skewer onto packed
/// food (or onto any food when nothing is packed) and presses the bonus's Done.
/// </summary>
public sealed class SkewerAutoplayer : IPhaseAutoplayer
{
    /// <summary>Skewers stuck at most in one level, so a bonus that never ends cannot hold the run.</summary>
    private const int MaxSkewers = 12;
    private const float DragSeconds = 0.4f;

    private readonly Runtime _runtime;
    private Scene? _scene;
    private int _placed;

    public SkewerAutoplayer(Runtime runtime) { _runtime = runtime; }

    public bool Handles(Scene scene)
    {
        // Checked first, so an offer still on screen cannot claim a level that is already ending.
        if (Find<LevelEnder>(_runtime, scene) is { IsEnding: true }) return false;
        var skewers = Find<Skewers>(_runtime, scene);
        if (skewers == null) return false;
        if (skewers._skewersPanel is { } offer && Shown(offer.GameObject)) return true;
        return skewers._skewers is { ActiveInHierarchy: true } && skewers._skewersMover is { Enabled: true };
    }

    public void Forget(Scene unloaded)
    {
        // The count needs no reset here: with no scene remembered, the next call to Next zeroes
        // it.
        if (unloaded == _scene) _scene = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        if (scene != _scene) { _scene = scene; _placed = 0; }
        var skewers = Find<Skewers>(_runtime, scene)!;
        // A shown offer without an interactable button yields null, so no stick is dragged beneath
        // it.
        if (skewers._skewersPanel is { } offer && Shown(offer.GameObject))
            return TapButtonIn(offer.GameObject) is { } take ? [take] : null;

        var stick = NextSkewer(skewers._skewers!);
        var food = FoodForSkewer(scene);
        if (stick != null && food != null && _placed < MaxSkewers)
        {
            // Counts drags issued, whether or not they land: after 12, the next call goes on to
            // Done.
            _placed++;
            return [AutomationStep.DragPoints(ToReference(driver.ScreenPointOf(stick)), ToReference(driver.ScreenPointOf(food)), DragSeconds)];
        }
        if (skewers._skewerPlacer?.DoneButton is { ActiveInHierarchy: true } done) return [TapObject(done)];
        return null;
    }

    private static GameObject? NextSkewer(GameObject sticks)
    {
        foreach (var p in sticks.GetComponentsInChildren<PlacableItem>())
        {
            if (p.Type != FoodType.Decorations) continue;
            // A stick with a missing or disabled collider is passed over.
            if (p.GetComponent<Collider>() is { Enabled: true } && p.Transform.IsChildOf(sticks.Transform)) return p.GameObject;
        }
        return null;
    }

    private GameObject? FoodForSkewer(Scene scene)
    {
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
            if (p.GameObject.Scene == scene && p.Type != FoodType.Decorations && p.IsPlaced) return p.GameObject;
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
            if (p.GameObject.Scene == scene && p.Type != FoodType.Decorations) return p.GameObject;
        return null;
    }

    private Vector2 ToReference(Vector2? screen) => _runtime.Screen.ToReference(screen ?? Vector2.Zero);
}
