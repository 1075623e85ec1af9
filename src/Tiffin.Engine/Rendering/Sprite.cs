namespace Tiffin.Engine;

/// <summary>Shapes that hosts draw procedurally; <see cref="Sprite.Icon"/> names an icon the host draws.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Star, Heart, Tick, Cross, Arrow, Hand, Icon, Gear, SoundOff }

/// <summary>A picture for images and world quads: a shape, or a named icon (for example a food type).</summary>
public sealed record Sprite(SpriteShape Shape, string Icon = "", float CornerRadius = 0.25f)
{
    /// <summary>When set, the picture is this object's meshes drawn from the front (food icons).</summary>
    public GameObject? Model { get; init; }

    public static readonly Sprite Rectangle = new(SpriteShape.Rectangle);
    public static readonly Sprite Rounded = new(SpriteShape.RoundedRectangle);
    public static readonly Sprite Circle = new(SpriteShape.Circle);
    public static readonly Sprite Ring = new(SpriteShape.Ring);
    public static readonly Sprite Star = new(SpriteShape.Star);
    public static readonly Sprite Heart = new(SpriteShape.Heart);
    public static readonly Sprite Tick = new(SpriteShape.Tick);
    public static readonly Sprite Cross = new(SpriteShape.Cross);
    public static readonly Sprite Arrow = new(SpriteShape.Arrow);
    public static readonly Sprite Hand = new(SpriteShape.Hand);
    /// <summary>A cog wheel: settings.</summary>
    public static readonly Sprite Gear = new(SpriteShape.Gear);
    /// <summary>A loudspeaker crossed out: sound is off.</summary>
    public static readonly Sprite SoundOff = new(SpriteShape.SoundOff);

    public static Sprite FromIcon(string icon) => new(SpriteShape.Icon, icon);
    public static Sprite FromModel(GameObject model, string name) => new(SpriteShape.Icon, name) { Model = model };
}
