using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Automation;

/// <summary>
/// Turns automation steps into pointer input through the runtime's input source, exactly as a
/// mouse would: call <see cref="BeforeFrame"/> before every <see cref="Runtime.Tick"/>. Targets are
/// found by name among active objects of the loaded scenes (user interface first, the most
/// recently loaded scene first).
/// </summary>
public sealed class AutomationDriver
{
    private readonly Runtime _runtime;
    private readonly Queue<AutomationStep> _steps = new();
    private IEnumerator<bool>? _current;
    private AutomationStep? _currentStep;

    public AutomationDriver(Runtime runtime) { _runtime = runtime; }

    /// <summary>Where a drag onto an object lets go, in screen pixels; the default aims at the
    /// object's centre. The game sets one that aims at the table point under the object.</summary>
    public Func<GameObject, Vector2?>? DropPointResolver { get; set; }

    /// <summary>Frames a tap holds the pointer down.</summary>
    public int TapHoldFrames { get; set; } = 2;

    public bool IsIdle => _current == null && _steps.Count == 0;
    public int Pending => _steps.Count + (_current != null ? 1 : 0);
    public AutomationStep? CurrentStep => _currentStep;

    /// <summary>Failures of steps whose target could not be found (the step is skipped).</summary>
    public List<string> Failures { get; } = new();

    public void Enqueue(AutomationStep step) => _steps.Enqueue(step);

    public void EnqueueRange(IEnumerable<AutomationStep> steps)
    {
        foreach (var s in steps) _steps.Enqueue(s);
    }

    public void Clear()
    {
        _steps.Clear();
        _current = null;
        _currentStep = null;
    }

    /// <summary>Feeds this frame's pointer events.</summary>
    public void BeforeFrame()
    {
        while (true)
        {
            if (_current == null)
            {
                if (_steps.Count == 0) return;
                _currentStep = _steps.Dequeue();
                _current = Run(_currentStep).GetEnumerator();
            }
            // true = this frame's input is done; false = the step finished without using the frame.
            if (_current.MoveNext())
            {
                if (_current.Current) return;
                continue;
            }
            _current = null;
            _currentStep = null;
        }
    }

    private Vector2 ToScreen(Vector2 reference) => _runtime.Screen.FromReference(reference);

    private IEnumerable<bool> Run(AutomationStep step)
    {
        var src = _runtime.Input.Source;
        switch (step.Kind)
        {
            case StepKind.Press:
                src.Move(ToScreen(step.At!.Value));
                src.Press(ToScreen(step.At.Value));
                yield return true;
                break;
            case StepKind.Move:
                src.Move(ToScreen(step.At!.Value));
                yield return true;
                break;
            case StepKind.Release:
                src.Release(ToScreen(step.At!.Value));
                yield return true;
                break;
            case StepKind.Tap:
            {
                Vector2? p = step.At.HasValue ? ToScreen(step.At.Value) : Locate(step.Target!);
                if (p == null) { Fail(step); yield return false; yield break; }
                src.Move(p.Value);
                src.Press(p.Value);
                for (int i = 0; i < TapHoldFrames; i++) yield return true;
                src.Release(p.Value);
                yield return true;
                yield return true; // let the release frame pass before the next step presses
                break;
            }
            case StepKind.Drag:
            {
                Vector2? from = step.At.HasValue ? ToScreen(step.At.Value) : Locate(step.Target!);
                Vector2? to = step.ToPoint.HasValue ? ToScreen(step.ToPoint.Value) : LocateDrop(step.To!);
                if (from == null || to == null) { Fail(step); yield return false; yield break; }
                src.Move(from.Value);
                src.Press(from.Value);
                yield return true;
                int frames = Math.Max(2, (int)MathF.Round(step.Seconds * 60f));
                for (int i = 1; i <= frames; i++)
                {
                    float t = i / (float)frames;
                    float e = Easing.SmoothStep(t);
                    src.Move(Vector2.Lerp(from.Value, to.Value, e));
                    yield return true;
                }
                // Hold still a moment so the carried item settles under the pointer.
                for (int i = 0; i < 6; i++) { src.Move(to.Value); yield return true; }
                src.Release(to.Value);
                yield return true;
                yield return true;
                break;
            }
            case StepKind.Wait:
            {
                if (step.Frames > 0)
                {
                    for (int i = 0; i < step.Frames; i++) yield return true;
                }
                else
                {
                    double until = _runtime.Time.ElapsedPrecise + step.Seconds;
                    while (_runtime.Time.ElapsedPrecise + 1e-9 < until) yield return true;
                }
                break;
            }
            case StepKind.WaitFor:
            {
                double until = _runtime.Time.ElapsedPrecise + step.Seconds;
                while (Find(step.Target!) == null)
                {
                    if (_runtime.Time.ElapsedPrecise >= until) { Fail(step); break; }
                    yield return true;
                }
                break;
            }
        }
    }

    private void Fail(AutomationStep step)
    {
        var msg = $"frame {_runtime.Time.FrameCount}: {step}: target not found";
        Failures.Add(msg);
        _runtime.Log.Debug("automation: " + msg);
    }

    /// <summary>The active object of that name (or '/' path): user interface first, then the most
    /// recently loaded scenes.</summary>
    public GameObject? Find(string name)
    {
        var scenes = _runtime.Scenes.LoadedScenes;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = scenes.Count - 1; i >= 0; i--)
            {
                var found = FindIn(scenes[i], name, wantUi: pass == 0);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(Scene scene, string name, bool wantUi)
    {
        foreach (var root in scene.RootObjects)
        {
            var hit = Search(root, name, wantUi);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? Search(GameObject go, string name, bool wantUi)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (Matches(go, name) && (go.GetComponent<UIElement>() != null) == wantUi) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = Search(t.GetChild(i).GameObject, name, wantUi);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool Matches(GameObject go, string name)
    {
        if (!name.Contains('/')) return go.Name == name;
        return go.Transform.Path.EndsWith(name, StringComparison.Ordinal) &&
               (go.Transform.Path.Length == name.Length || go.Transform.Path[^(name.Length + 1)] == '/');
    }

    /// <summary>The screen point of a named object: a UI element's centre, or a world object's
    /// centre seen through the camera of its scene.</summary>
    public Vector2? Locate(string name)
    {
        var go = Find(name);
        return go == null ? null : ScreenPointOf(go);
    }

    private Vector2? LocateDrop(string name)
    {
        var go = Find(name);
        if (go == null) return null;
        return DropPointResolver?.Invoke(go) ?? ScreenPointOf(go);
    }

    public Vector2? ScreenPointOf(GameObject go)
    {
        var ui = go.GetComponent<UIElement>();
        if (ui != null) return _runtime.Screen.FromReference(ui.CanvasPosition);
        var cam = CameraFor(go);
        if (cam == null) return null;
        var col = go.GetComponent<Collider>();
        var world = col is { Enabled: true } ? col.Bounds.Center : go.Transform.Position;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The enabled camera of the object's scene with the highest depth, else the top camera.</summary>
    public Camera? CameraFor(GameObject go)
    {
        Camera? best = null;
        foreach (var cam in Camera.DrawOrder(_runtime))
        {
            if (cam.GameObject.Scene == go.Scene) best = cam;
        }
        if (best != null) return best;
        var all = Camera.DrawOrder(_runtime);
        return all.Count > 0 ? all[^1] : null;
    }
}
