using System.Numerics;

namespace Tiffin.Engine;

/// <summary>A rectangle of the user interface. Its centre is the transform's world position (x, y)
/// in reference pixels; its drawn size is <see cref="Size"/> times the world scale, so pop-in
/// tweens of the scale grow it.</summary>
public abstract class UIElement : Component
{
    private Vector2 _size = new(100, 100);
    private bool _sizeSet;

    /// <summary>Width and height in reference pixels before scaling.</summary>
    public Vector2 Size
    {
        get => _sizeSet ? _size : DefaultSize;
        set { _size = value; _sizeSet = true; }
    }

    /// <summary>Takes pointer presses (buttons need it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The size used until one is set.</summary>
    private protected virtual Vector2 DefaultSize => _size;

    /// <summary>Whether the element would take a press at all (its shape aside).</summary>
    internal virtual bool TakesPresses => RaycastTarget;

    /// <summary>The canvas this element belongs to (the nearest one above it), if any.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The centre in reference pixels (canvas space).</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The drawn size in reference pixels: <see cref="Size"/> times the world scale.</summary>
    public Vector2 ScaledSize
    {
        get
        {
            var s = Transform.LossyScale;
            var size = Size;
            return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
        }
    }

    /// <summary>The reference-pixel rectangle as drawn, scale included: (min x, min y, width, height).</summary>
    public Vector4 CanvasRect
    {
        get
        {
            var c = CanvasPosition;
            var s = ScaledSize;
            return new Vector4(c.X - s.X / 2f, c.Y - s.Y / 2f, s.X, s.Y);
        }
    }

    /// <summary>The rotation about the view axis in degrees (counter-clockwise), for hosts that draw.</summary>
    public float CanvasRotation => MathX.ToEuler(Transform.Rotation).Z;

    /// <summary>Whether a reference point lies inside the drawn rectangle (rotation included; edges count).</summary>
    public bool Contains(Vector2 referencePoint)
    {
        var half = ScaledSize / 2f;
        if (half.X <= 0f || half.Y <= 0f) return false;
        var d = new Vector3(referencePoint - CanvasPosition, 0f);
        var rot = Transform.Rotation;
        if (!rot.IsIdentity) d = Vector3.Transform(d, Quaternion.Inverse(rot));
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (UIElement)source;
        _size = s._size;
        _sizeSet = s._sizeSet;
        RaycastTarget = s.RaycastTarget;
    }
}
