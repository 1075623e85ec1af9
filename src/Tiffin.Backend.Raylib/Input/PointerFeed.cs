using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Input;

/// <summary>One frame of the window's pointer: where it is (window pixels) and what its button did.</summary>
public readonly record struct PointerSample(Vector2 Window, bool Pressed, bool Released, bool Down, bool Focused);

/// <summary>
/// Feeds the mouse (or the first touch) to the engine as touch 0, in viewport pixels from the
/// bottom-left corner. Losing the window's focus while pressed cancels the touch.
/// </summary>
public sealed class PointerFeed
{
    private Vector2? _last;
    private bool _held;

    public void Feed(InputSource source, Letterbox box, PointerSample s)
    {
        var p = box.WindowToViewport(s.Window);
        if (_held && !s.Focused)
        {
            source.Cancel();
            _held = false;
            return;
        }
        if (_last != p)
        {
            source.Move(p);
            _last = p;
        }
        if (s.Pressed && !_held && Inside(box, p))
        {
            source.Press(p);
            _held = true;
        }
        // A release arrives even when the button went up outside the window; a missed one is caught by Down.
        if (_held && (s.Released || !s.Down) && !s.Pressed)
        {
            source.Release(p);
            _held = false;
        }
    }

    private static bool Inside(Letterbox box, Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < box.Width && p.Y < box.Height;
}
