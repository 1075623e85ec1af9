using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Builds interface objects. Positions are local: the centre relative to the parent's centre in
/// reference pixels (under a canvas, (0, 0) is the middle of the screen and (0, -760) near the
/// bottom). <see cref="ToCanvasLocal"/> turns a point of the reference screen into such a position.
/// </summary>
public static class UIFactory
{
    /// <summary>A canvas object at the centre of the reference screen.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.Transform.LocalPosition = Canvas.Centre;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A point of the reference screen (from the bottom-left) as a position under a canvas.</summary>
    public static Vector2 ToCanvasLocal(Vector2 referencePoint) =>
        referencePoint - new Vector2(Canvas.Centre.X, Canvas.Centre.Y);

    /// <summary>An empty child placed at <paramref name="position"/> (for grouping elements).</summary>
    public static GameObject CreateGroup(GameObject parent, string name, Vector2 position)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    public static GameObject CreateGroup(Component parent, string name, Vector2 position) => CreateGroup(parent.GameObject, name, position);

    /// <summary>A white rounded panel with a soft shadow.</summary>
    public static Image CreatePanel(GameObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = CreateImage(parent, name, position, size, Sprite.Rounded, color ?? UIStyle.Panel);
        image.Shadow = true;
        return image;
    }

    public static Image CreatePanel(Component parent, string name, Vector2 position, Vector2 size, Color? color = null) =>
        CreatePanel(parent.GameObject, name, position, size, color);

    /// <summary>An image of a shape or icon (a white rounded rectangle by default).</summary>
    public static Image CreateImage(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null)
    {
        var go = CreateGroup(parent, name, position);
        var image = go.AddComponent<Image>();
        image.Size = size;
        image.Sprite = sprite ?? Sprite.Rounded;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Image CreateImage(Component parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null) =>
        CreateImage(parent.GameObject, name, position, size, sprite, color);

    /// <summary>A label (bold, centred, <see cref="UIStyle.PromptSize"/> high and dark by default).</summary>
    public static Text CreateText(GameObject parent, string name, Vector2 position, Vector2 size, string value,
        float fontSize = UIStyle.PromptSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var go = CreateGroup(parent, name, position);
        var text = go.AddComponent<Text>();
        text.Size = size;
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? UIStyle.Ink;
        text.Align = align;
        return text;
    }

    public static Text CreateText(Component parent, string name, Vector2 position, Vector2 size, string value,
        float fontSize = UIStyle.PromptSize, Color? color = null, TextAlign align = TextAlign.Center) =>
        CreateText(parent.GameObject, name, position, size, value, fontSize, color, align);

    /// <summary>An orange rounded action button with a bold white label (a child named "Label" when
    /// <paramref name="label"/> is given). <paramref name="onClick"/> is bound as a free call.</summary>
    public static Button CreateButton(GameObject parent, string name, Vector2 position, Vector2 size, string? label = null,
        Action? onClick = null, Color? color = null, float fontSize = UIStyle.LabelSize)
    {
        var image = CreateImage(parent, name, position, size, Sprite.Rounded, color ?? UIStyle.Action);
        image.Shadow = true;
        var button = image.GameObject.AddComponent<Button>();
        button.Size = size;
        if (label != null)
            CreateText(image.GameObject, "Label", Vector2.Zero, size, label, fontSize, UIStyle.ButtonText);
        if (onClick != null) button.OnClick.Add(onClick, name);
        return button;
    }

    public static Button CreateButton(Component parent, string name, Vector2 position, Vector2 size, string? label = null,
        Action? onClick = null, Color? color = null, float fontSize = UIStyle.LabelSize) =>
        CreateButton(parent.GameObject, name, position, size, label, onClick, color, fontSize);
}
