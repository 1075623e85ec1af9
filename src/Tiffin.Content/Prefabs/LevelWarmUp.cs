using Tiffin.Content.Levels;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Makes the meshes every level of a table will need (customers, boxes, the plain food on the table
/// and in the checklist) into the run's mesh caches, without building a scene: run on a worker while
/// the game plays, so a level's load only has to put its objects together.
/// </summary>
public static class LevelWarmUp
{
    public static void Meshes(LevelTable table)
    {
        foreach (var row in table.Levels)
        {
            Customer.Warm(row);
            foreach (var box in row.Boxes) LunchBoxModel.Warm(box);
            foreach (var item in row.Table) Food(item.Type);
            foreach (var type in row.Checklist) Food(type);
        }
    }

    /// <summary>Plans every level's packing once, as the autoplayer plans its moves, so its first
    /// plan in a window run finds that code compiled; plans touch no scene and no shared state.</summary>
    public static int Plans(LevelTable table)
    {
        int planned = 0;
        foreach (var row in table.Levels)
            foreach (var box in row.Boxes)
                if (LevelPlan.SolveOrder(row, box) != null) planned++;
        return planned;
    }

    // Dishes are left to their mini-games, whose models may use caches of their own.
    private static void Food(string type)
    {
        if (FoodModels.Has(type) && FoodCatalog.DishModel(type) == null) FoodModels.For(type);
    }
}
