using Tiffin.Engine;
using EngineColor = Tiffin.Engine.Color;
using Image = Tiffin.Engine.Image;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// Everything one branch of a canvas draws with, in drawing order: for each shown image its
/// tinted colour, rectangle, rotation, picture, shadow and fill; for each shown text its words,
/// size, colour, alignment, outline, rectangle and rotation. Two frames with equal signatures
/// draw the same pixels, so the renderer can draw the branch once into a texture and show that
/// while nothing changes. Kept exact (no hash) so a change is never mistaken for none; reused
/// from frame to frame, so recording allocates nothing once the lists have grown.
/// </summary>
internal sealed class UISignature
{
    private readonly List<int> _numbers = new();
    private readonly List<object?> _things = new();

    /// <summary>Whether the last recording found nothing to draw.</summary>
    public bool IsEmpty => _numbers.Count == 0;

    /// <summary>Records what <paramref name="root"/> and everything under it draws. A model icon
    /// counts by <paramref name="iconState"/>: its picture's state (0 while not drawn yet), since
    /// the first frame of an icon draws the picture and later frames show it.</summary>
    public void Record(GameObject root, Func<GameObject, int> iconState)
    {
        _numbers.Clear();
        _things.Clear();
        Walk(root, iconState);
    }

    public bool SameAs(UISignature other)
    {
        if (_numbers.Count != other._numbers.Count || _things.Count != other._things.Count) return false;
        for (int i = 0; i < _numbers.Count; i++) if (_numbers[i] != other._numbers[i]) return false;
        for (int i = 0; i < _things.Count; i++) if (!Equals(_things[i], other._things[i])) return false;
        return true;
    }

    /// <summary>An image's colour as drawn: darker while its button is held, washed out while the
    /// button does not take presses.</summary>
    public static EngineColor Tint(Image img)
    {
        var color = img.Color;
        var button = img.GetComponent<Button>();
        if (button != null)
        {
            if (button.IsPressed) color = new EngineColor(color.R * 0.86f, color.G * 0.86f, color.B * 0.86f, color.A);
            if (!button.Interactable) color = new EngineColor(color.R * 0.7f + 0.2f, color.G * 0.7f + 0.2f, color.B * 0.7f + 0.2f, color.A * 0.8f);
        }
        return color;
    }

    private void Walk(GameObject go, Func<GameObject, int> iconState)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image { Enabled: true } img: AddImage(img, iconState); break;
                case Text { Enabled: true } txt: AddText(txt); break;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, iconState);
    }

    private void AddImage(Image img, Func<GameObject, int> iconState)
    {
        var color = Tint(img);
        if (color.A <= 0.003f) return; // not drawn at all
        _numbers.Add(1);
        Add(color);
        Add(img.CanvasRect);
        Add(img.CanvasRotation);
        var sprite = img.Sprite;
        _things.Add(sprite);
        if (sprite?.Model is { } model)
        {
            bool alive = model.IsAlive();
            _numbers.Add(alive ? 1 : 0);
            if (alive) _numbers.Add(iconState(model));
        }
        _numbers.Add(img.Shadow ? 1 : 0);
        _numbers.Add((int)img.FillMethod);
        Add(img.FillAmount);
    }

    private void AddText(Text text)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0.003f) return;
        _numbers.Add(2);
        _things.Add(text.Value);
        Add(text.FontSize);
        Add(text.Transform.LossyScale.Y);
        Add(text.Color);
        _numbers.Add((int)text.Align);
        _numbers.Add(text.Outline ? 1 : 0);
        Add(text.CanvasRect);
        Add(text.CanvasRotation);
    }

    private void Add(float v) => _numbers.Add(BitConverter.SingleToInt32Bits(v));
    private void Add(EngineColor c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    private void Add(System.Numerics.Vector4 r) { Add(r.X); Add(r.Y); Add(r.Z); Add(r.W); }
}
