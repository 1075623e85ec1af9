using System.Numerics;

namespace Tiffin.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>A touch as the game reads it: screen pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Where pointer input comes from. The window's mouse, the automation driver and tests all feed
/// this queue; each frame takes at most one press or release from it, so a quick tap is never lost.
/// </summary>
public sealed class InputSource
{
    private readonly Queue<PointerEvent> _events = new();
    private readonly object _lock = new();

    internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
    internal enum PointerEventKind { Move, Press, Release, Cancel, Back }

    /// <summary>The pointer moved (pressed or not).</summary>
    public void Move(Vector2 screenPosition) => Push(PointerEventKind.Move, screenPosition);
    public void Press(Vector2 screenPosition) => Push(PointerEventKind.Press, screenPosition);
    public void Release(Vector2 screenPosition) => Push(PointerEventKind.Release, screenPosition);
    /// <summary>The system took the pointer away (focus lost): the touch ends as cancelled.</summary>
    public void Cancel() => Push(PointerEventKind.Cancel, default);
    /// <summary>The back key (Esc on the desktop) was pressed.</summary>
    public void Back() => Push(PointerEventKind.Back, default);

    public int Pending { get { lock (_lock) return _events.Count; } }

    private void Push(PointerEventKind kind, Vector2 p)
    {
        lock (_lock) _events.Enqueue(new PointerEvent(kind, p));
    }

    internal bool TryPeek(out PointerEvent e)
    {
        lock (_lock) return _events.TryPeek(out e);
    }

    internal void Dequeue()
    {
        lock (_lock) _events.Dequeue();
    }
}

/// <summary>The pointer as touch 0, sampled once at the start of every frame.</summary>
public sealed class InputState
{
    private readonly Runtime _runtime;
    private Vector2 _position;
    private Vector2 _previous;
    private bool _held;
    private TouchPhase _phase = TouchPhase.Ended;
    private bool _touchThisFrame;

    internal InputState(Runtime runtime) { _runtime = runtime; }

    public InputSource Source { get; } = new();

    /// <summary>Pointer position in screen pixels (known without a press).</summary>
    public Vector3 MousePosition => new(_position, 0);
    public Vector2 PointerPosition => _position;

    public bool PointerDown { get; private set; }
    public bool PointerHeld => _held;
    public bool PointerUp { get; private set; }

    /// <summary>The back key (Esc) was pressed this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Raised in a frame in which the back key was pressed, also while the game is paused.
    /// Without a listener the back key pauses and resumes the game.</summary>
    public event Action? Back;

    /// <summary>Whether the game listens to the back key (it has a pause menu of its own).</summary>
    public bool HasBackListener => Back != null;

    internal void RaiseBack()
    {
        var back = Back;
        if (back != null) _runtime.GuardCall(null, back);
    }

    /// <summary>1 while a touch is down, also in the frame in which it ends; 0 otherwise.</summary>
    public int TouchCount => _touchThisFrame ? 1 : 0;

    /// <summary>Mouse button 0 went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButton(int button) => button == 0 && (_held || PointerDown);
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touchThisFrame) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return new Touch(0, _position, _position - _previous, _phase);
    }

    internal void Sample()
    {
        PointerDown = false;
        PointerUp = false;
        BackPressed = false;
        if (_phase is TouchPhase.Ended or TouchPhase.Cancelled) _touchThisFrame = false;
        _previous = _position;

        // Motion is applied freely; at most one press or release is taken per frame.
        while (Source.TryPeek(out var e))
        {
            if (e.Kind == InputSource.PointerEventKind.Back)
            {
                BackPressed = true;
                Source.Dequeue();
                continue;
            }
            if (e.Kind == InputSource.PointerEventKind.Move)
            {
                _position = e.Position;
                Source.Dequeue();
                continue;
            }
            if (e.Kind == InputSource.PointerEventKind.Press)
            {
                if (_held) { Source.Dequeue(); continue; } // already down
                if (PointerUp) break; // released this frame: press next frame
                _position = e.Position;
                _previous = e.Position;
                _held = true;
                PointerDown = true;
                _phase = TouchPhase.Began;
                _touchThisFrame = true;
                Source.Dequeue();
                break;
            }
            // Release or cancel
            if (!_held) { Source.Dequeue(); continue; }
            if (PointerDown) break; // pressed this frame: release next frame
            if (e.Kind == InputSource.PointerEventKind.Release) _position = e.Position;
            _held = false;
            PointerUp = true;
            _phase = e.Kind == InputSource.PointerEventKind.Cancel ? TouchPhase.Cancelled : TouchPhase.Ended;
            Source.Dequeue();
            break;
        }
        if (_held && !PointerDown) _phase = (_position - _previous).LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
    }
}
