using System.Numerics;

namespace Tiffin.Engine;

/// <summary>Clicks when released over itself after taking the press. Its look is the image on the
/// same object, and until a size is set it takes that image's size.</summary>
public sealed class Button : UIElement
{
    /// <summary>The scene's bound calls, raised in order on a click.</summary>
    public EventList OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>True while the press it took is held.</summary>
    public bool IsPressed => IsPressedInternal && !IsDestroyed;

    internal bool IsPressedInternal;

    /// <summary>Whether a press (or its release) counts: interactable, active and enabled.</summary>
    internal bool CanTakePress => Interactable && IsActiveAndEnabled;

    private protected override Vector2 DefaultSize
    {
        get
        {
            if (IsAttached)
            {
                var image = GameObject.GetComponent<Image>();
                if (image != null) return image.Size;
            }
            return base.DefaultSize;
        }
    }

    /// <summary>Clicks from code, as a tap would (ignored when not interactable or not active).</summary>
    public void Click()
    {
        if (CanTakePress) Runtime.UI.Click(this);
    }

    internal override void EngineDisable() => IsPressedInternal = false;

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (Button)source;
        Interactable = s.Interactable;
        OnClick = (EventList)((ICloneableState)s.OnClick).CloneState(map);
    }
}
