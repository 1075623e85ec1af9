namespace Tiffin.Engine;

/// <summary>The root of a user interface, laid out in reference pixels. Its object sits at the
/// centre of the reference screen, (540, 960) (<see cref="UIFactory.CreateCanvas"/> puts it there);
/// a child's local position is its centre relative to its parent's centre, and its world position
/// is its centre in reference pixels.</summary>
public sealed class Canvas : Component
{
    /// <summary>The centre of the reference screen, where a canvas object sits.</summary>
    public static readonly System.Numerics.Vector3 Centre = new(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f, 0f);

    /// <summary>Canvases draw in ascending order, over every 3D camera; the highest takes presses first.</summary>
    public int SortOrder { get; set; }

    internal override void EngineEnable() => Runtime.UI.Register(this);
    internal override void EngineDisable() => Runtime.UI.Unregister(this);
    internal override void EngineDestroy() => Runtime.UI.Unregister(this);

    internal override void EngineCopyFrom(Component source, CloneMap map) => SortOrder = ((Canvas)source).SortOrder;
}
