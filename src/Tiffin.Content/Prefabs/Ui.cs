using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Building blocks of the user interface, in reference pixels (1080 × 1920): positions are
/// relative to the parent's centre, the canvas centre being (540, 960). White rounded panels,
/// orange action buttons with bold white text, labels about 72 px and prompts about 54 px high.
/// </summary>
public static class Ui
{
    public const float LabelSize = UIStyle.LabelSize;
    public const float PromptSize = UIStyle.PromptSize;

    public static GameObject Canvas(Scene scene, string name, int sortOrder) => UIFactory.CreateCanvas(scene, name, sortOrder).GameObject;

    /// <summary>A point given from the bottom-left of the reference screen, as a local position under the canvas.</summary>
    public static Vector3 At(float x, float y) => new(UIFactory.ToCanvasLocal(new Vector2(x, y)), 0);

    private static Vector2 Flat(Vector3 local) => new(local.X, local.Y);

    public static Image Panel(Scene scene, string name, Transform parent, Vector3 local, Vector2 size, Color color, Sprite? sprite = null, bool shadow = true)
    {
        var img = UIFactory.CreateImage(parent.GameObject, name, Flat(local), size, sprite ?? Sprite.Rounded, color);
        img.Shadow = shadow;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Scene scene, string name, Transform parent, Vector3 local, string value, float size, Color color, Vector2? box = null, bool outline = false)
    {
        var text = UIFactory.CreateText(parent.GameObject, name, Flat(local), box ?? new Vector2(900, size * 1.4f), value, size, color);
        text.Bold = true;
        text.Outline = outline;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>An orange pill-shaped action button with bold white text; its caption fades with it.</summary>
    public static Button ActionButton(Scene scene, string name, Transform parent, Vector3 local, string caption, Vector2? size = null, Color? color = null)
    {
        var s = size ?? new Vector2(520, 150);
        var button = UIFactory.CreateButton(parent.GameObject, name, Flat(local), s, caption, color: color ?? Palette.Action, fontSize: MathF.Min(LabelSize, s.Y * 0.5f));
        button.GetComponent<Image>()!.Sprite = new Sprite(SpriteShape.RoundedRectangle, "", 0.5f);
        var text = button.GetComponentInChildren<Text>()!;
        text.RaycastTarget = false;
        text.GameObject.AddComponent<AlphaFollower>();
        return button;
    }

    /// <summary>A prompt: a white rounded pill with dark text whose alpha follows the pill's
    /// (prompts fade by their image). Starts transparent unless <paramref name="visible"/>.</summary>
    public static Image Prompt(Scene scene, string name, Transform parent, Vector3 local, string value, bool visible = false, Color? color = null, Color? textColor = null)
    {
        float width = MathF.Min(1000f, 120f + value.Length * PromptSize * 0.56f);
        var img = Panel(scene, name, parent, local, new Vector2(width, 120), (color ?? Color.White).WithAlpha(visible ? 0.95f : 0f), new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        var text = Label(scene, "Text", img.Transform, Vector3.Zero, value, PromptSize, (textColor ?? Palette.Ink).WithAlpha(visible ? 1f : 0f), new Vector2(width - 40, 100));
        var follow = text.GameObject.AddComponent<AlphaFollower>();
        follow.Scale = 1f / 0.95f;
        return img;
    }

    /// <summary>A white pill with a label and a bar that fills from the left (its fill amount is the
    /// progress); returns the pill and the bar.</summary>
    public static (Image Panel, Image Fill) ProgressBar(Scene scene, string name, Transform parent, Vector3 local, string label, Color track)
    {
        var panel = Panel(scene, name, parent, local, new Vector2(640, 110), Color.White.WithAlpha(0.95f));
        Label(scene, "Label", panel.Transform, new Vector3(-225, 0, 0), label, 44, Palette.Ink, new Vector2(160, 60));
        Panel(scene, "Track", panel.Transform, new Vector3(70, 0, 0), new Vector2(420, 46), track, shadow: false);
        var fill = Panel(scene, "Fill", panel.Transform, new Vector3(70, 0, 0), new Vector2(420, 46), Palette.Tick, shadow: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return (panel, fill);
    }

    /// <summary>A green badge with a white tick (a checklist entry is done).</summary>
    public static GameObject TickBadge(Scene scene, string name, Transform parent, Vector3 local, float size)
    {
        var badge = Panel(scene, name, parent, local, new Vector2(size, size), Palette.Tick, Sprite.Circle);
        Panel(scene, "Tick", badge.Transform, Vector3.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.White, Sprite.Tick, shadow: false);
        return badge.GameObject;
    }
}
