using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;
using Tiffin.Game.Prediction;

namespace Tiffin.Content.Levels;

/// <summary>
/// What helps the player aim while packing: presses just beside a small food still pick it, the
/// carried food shows where it will land, the compartment that will receive it is outlined, and
/// food a compartment takes settles with a squash. Build it after the sector set.
/// </summary>
public static class PackingAidsRig
{
    /// <summary>How far from a food, in reference pixels, a press still picks it.</summary>
    public const float PickRadius = 90f;

    public const string MarkerName = "DropTarget";
    public const string WrongFlashName = "WrongFlash";
    public const string WrongCrossName = "WrongCross";

    public static DropTargetMarker Build(Scene scene, FoodMover mover, LunchSectors sectors)
    {
        mover._pickRadius = PickRadius;

        var marker = Prefab.Empty(scene, MarkerName, null, Vector3.Zero, new Vector3(90, 0, 0));
        var quad = marker.AddComponent<SpriteRenderer>();
        quad.Sprite = Sprite.Rounded;
        marker.SetActive(false);

        var go = scene.CreateObject("PackingAids");
        var target = go.AddComponent<DropTargetMarker>();
        target._mover = mover;
        target._sectors = sectors;
        target._marker = quad;
        target._takes = Palette.Tick;
        target._refuses = Palette.Warning;
        go.AddComponent<PickedPrediction>()._mover = mover;
        go.AddComponent<PackedFoodSquash>()._sectors = sectors;

        // A wrong drop shows on the compartment and over the food.
        var flash = Prefab.Empty(scene, WrongFlashName, null, Vector3.Zero, new Vector3(90, 0, 0));
        var flashQuad = flash.AddComponent<SpriteRenderer>();
        flashQuad.Sprite = Sprite.Rounded;
        var cross = Prefab.Empty(scene, WrongCrossName, null, Vector3.Zero, new Vector3(90, 0, 0));
        var badge = cross.AddComponent<SpriteRenderer>();
        badge.Sprite = Sprite.Circle;
        badge.Size = new Vector2(0.3f, 0.3f);
        badge.Overlay = true;
        var mark = Prefab.Empty(scene, "Mark", cross.Transform, new Vector3(0, 0, -0.001f));
        var markQuad = mark.AddComponent<SpriteRenderer>();
        markQuad.Sprite = Sprite.Cross;
        markQuad.Color = Color.White;
        markQuad.Size = new Vector2(0.18f, 0.18f);
        markQuad.Overlay = true;
        var wrong = go.AddComponent<WrongDropFeedback>();
        wrong._sectors = sectors;
        wrong._flash = flashQuad;
        wrong._cross = badge;
        wrong._color = Palette.Warning;
        badge.Color = Palette.Warning;
        return target;
    }
}
