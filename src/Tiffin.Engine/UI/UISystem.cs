using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// The user interface: canvases laid out in reference pixels (1080 × 1920, origin bottom-left,
/// y up) and letterboxed into the window. A button clicks when the pointer is released over the
/// button that took the press; a click does not hide the press from other components.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;

    internal UISystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Enabled canvases of loaded scenes in draw order (ascending sort order, then build
    /// order). The list is the system's own; it is re-sorted on every read, without allocating.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    private readonly Queue<GameObject> _picturesAhead = new();

    /// <summary>Asks for the picture of a model an icon will show later (a coming level's food or
    /// customer) to be drawn ahead, on a frame with time to spare, so the scene that shows it does
    /// not draw it in its first frame. The model may be inactive; one destroyed first is skipped.</summary>
    public void DrawPictureAhead(GameObject model) => _picturesAhead.Enqueue(model);

    /// <summary>The next model whose picture was asked for ahead, if any (live ones only).</summary>
    public bool TryTakePictureAhead(out GameObject model)
    {
        while (_picturesAhead.TryDequeue(out model!))
            if (!model.IsDestroyed) return true;
        return false;
    }

    /// <summary>The button holding the current press, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Raised after every click, once the button's own calls have run.</summary>
    public event Action<Button>? Clicked;

    /// <summary>The screen point (pixels) in reference pixels.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => _runtime.Screen.ToReference(screen);

    /// <summary>The topmost element under a reference point that takes presses, if any: canvases
    /// with a higher sort order first, and within a canvas the element drawn last.</summary>
    public UIElement? HitTest(Vector2 referencePoint)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            var hit = HitTree(canvas.GameObject, canvas, referencePoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The interactable button that a press at <paramref name="referencePoint"/> would take:
    /// the topmost element's own button or that of its nearest ancestor.</summary>
    public Button? ButtonAt(Vector2 referencePoint)
    {
        var hit = HitTest(referencePoint);
        if (hit == null) return null;
        var button = hit as Button ?? hit.GameObject.GetComponentInParent<Button>();
        return button != null && button.CanTakePress ? button : null;
    }

    /// <summary>Fills <paramref name="into"/> with the active, enabled elements in the order they are
    /// drawn (canvases in sort order, each depth first). Reuse the list to stay allocation free.</summary>
    public void CollectDrawList(List<UIElement> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) CollectTree(_canvases[i].GameObject, _canvases[i], into);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void ProcessPointer()
    {
        var input = _runtime.Input;
        if (input.PointerDown)
        {
            Release(_pressed);
            var button = ButtonAt(ScreenToReference(input.PointerPosition));
            if (button != null)
            {
                _pressed = button;
                button.IsPressedInternal = true;
            }
        }
        if (input.PointerUp && _pressed != null)
        {
            var button = _pressed;
            Release(button);
            if (button.CanTakePress && ButtonAt(ScreenToReference(input.PointerPosition)) == button)
                Click(button);
        }
    }

    /// <summary>Raises a button's calls (and <see cref="Clicked"/>) under the runtime's guard.</summary>
    internal void Click(Button button)
    {
        _runtime.GuardCall(button, button.OnClick.Invoke);
        var clicked = Clicked;
        if (clicked != null) _runtime.GuardCall(button, () => clicked(button));
    }

    private void Release(Button? button)
    {
        if (button == null) return;
        button.IsPressedInternal = false;
        if (_pressed == button) _pressed = null;
    }

    // Insertion sort: a handful of canvases, nearly always sorted already.
    private void SortCanvases()
    {
        var list = _canvases;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(list[j], c)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        long sa = a.GameObject.Sequence, sb = b.GameObject.Sequence;
        return sa != sb ? sa > sb : a.Sequence > b.Sequence;
    }

    // The last element in depth-first order is drawn on top, so search children last-first, then
    // the object's own components last-first. A nested canvas draws (and is hit) on its own.
    private static UIElement? HitTree(GameObject go, Canvas canvas, Vector2 p)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed || HasOtherCanvas(child, canvas)) continue;
            var hit = HitTree(child, canvas, p);
            if (hit != null) return hit;
        }
        var list = go.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is UIElement e && !e.IsDestroyed && e.Enabled && e.TakesPresses && e.Contains(p)) return e;
        }
        return null;
    }

    private static void CollectTree(GameObject go, Canvas canvas, List<UIElement> into)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UIElement e && !e.IsDestroyed && e.Enabled) into.Add(e);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed || HasOtherCanvas(child, canvas)) continue;
            CollectTree(child, canvas, into);
        }
    }

    private static bool HasOtherCanvas(GameObject go, Canvas canvas)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Canvas c && c != canvas && !c.IsDestroyed) return true;
        return false;
    }
}
