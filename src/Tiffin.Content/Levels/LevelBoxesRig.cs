using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The level's boxes side by side on the counter, each with its compartments (a sector on every
/// trigger volume, a special placer in the drink and snack slots) and the glows that answer a
/// held food, and the hands that carry the chosen box.
/// </summary>
public static class LevelBoxesRig
{
    /// <summary>The gap the special placer leaves between flat snacks in a row.</summary>
    public const float SnackGap = 0.03f;

    public static LevelBoxes Build(Scene scene, LevelRow row, FoodMover foodMover)
    {
        var root = BoxRig.BuildRoot(scene);
        var animator = root.AddComponent<Animator>();
        animator.Controller = BoxRig.Controller(row.Boxes.Count);
        var homes = BoxRig.HomeX(row.Boxes.Count);
        var boxes = new List<LunchBox>();
        var parts = new List<LunchBoxParts>();
        for (int i = 0; i < row.Boxes.Count; i++)
        {
            var built = LunchBoxModel.Build(scene, root.Transform, row.Boxes[i], i + 1, new Vector3(homes[i], 0, BoxRig.BoxZ));
            parts.Add(built);
            boxes.Add(Box(row, built, foodMover));
        }
        BoxRig.BuildHands(scene, root.Transform);
        return new LevelBoxes(root, animator, boxes, parts);
    }

    private static LunchBox Box(LevelRow row, LunchBoxParts parts, FoodMover foodMover)
    {
        var box = parts.Root.AddComponent<LunchBox>();
        box._box = parts.Body;
        box._lid = parts.Lid;
        var glowing = parts.Root.AddComponent<LunchBoxGlowing>();
        glowing._mover = foodMover;
        box._glowing = glowing;
        foreach (var cell in parts.Compartments)
        {
            var sector = Sector(row, cell, foodMover);
            box._sectors.Add(sector);
            glowing._glows.Add(new Glow(sector, cell.Green.GetComponent<SpriteRenderer>()!, cell.Red.GetComponent<SpriteRenderer>()!));
        }
        return box;
    }

    private static LunchSector Sector(LevelRow row, CompartmentParts cell, FoodMover foodMover)
    {
        var sector = cell.Volume.AddComponent<LunchSector>();
        sector._foodMover = foodMover;
        sector._placingPoint = cell.PlacingPoint.Transform;
        sector._maxSize = cell.Row.MaxSize;
        sector._sectorSize = LevelPlan.Empty(cell.Row).Size;
        sector._accessableTypes = LevelPlan.AccessableTypes(row, cell.Row);
        sector._applyRotation = true;
        if (!cell.Row.Special) return sector;
        var placer = cell.Volume.AddComponent<SpecialItemsPlacer>();
        placer._leftBorder = cell.LeftBorder!.Transform;
        placer._rightBorder = cell.RightBorder!.Transform;
        placer._of = SnackGap;
        // Drinks stand upright in their slot rather than lying on their side.
        placer._dRotation = Vector3.Zero;
        sector._useSpecial = true;
        sector._specialPlacer = placer;
        return sector;
    }
}
