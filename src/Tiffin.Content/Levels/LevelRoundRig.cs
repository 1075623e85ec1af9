/*
 * Creates the scoring components of a level scene, each on its own new object, and connects them
 * by assigning fields directly. One LunchSectors, made first, is shared by the counter, checklist,
 * Done, ender and resetter, so they work on the same set. Build also reaches back into parts made
 * earlier (tutorials, progress images, end view) to give them references that did not exist when
 * they were built. LevelSceneBuilder calls it after the boxes, table, interface and flow, then
 * feeds the result to the bonus, feedback and level state.
 */
using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The scoring of a round, in the order its creation steps must run: the set of compartments
/// (after every compartment), the aids and the counter and checklist that read it, Done (which
/// reads the set when it is created), the round's end with its stars, the level label and the
/// table reset.
/// </summary>
public static class LevelRoundRig
{
    public static LevelRound Build(Scene scene, LevelRow row, LevelInterface ui, LevelFlow flow, TableParts table,
        FoodMover foodMover, Animator cameraAnimator, CustomerParts customer, GameObject tray)
    {
        var sectors = scene.CreateObject("LunchSectors").AddComponent<LunchSectors>();
        sectors._chose = flow.Chose;
        sectors._mover = foodMover;
        flow.Tutorials._sectors = sectors;
        PackingAidsRig.Build(scene, foodMover, sectors);

        var counter = scene.CreateObject("IngredientCounter").AddComponent<IngredientCounter>();
        counter._sectors = sectors;
        // Counts checklist entries, not distinct types: three entries give 3 even when two name
        // the same type.
        counter._ingredientAmount = row.Checklist.Count;
        counter._requiredItemSize = row.RequiredItemSize;
        foreach (var progress in ui.ChecklistProgress) progress._counter = counter;

        var checklist = scene.CreateObject("ItemPlacerView").AddComponent<ItemPlacerView>();
        checklist._sectors = sectors;
        // A separate list, so entries later added to or removed from ui.ChecklistEntries do not
        // show up here; the resetter gets its own copy too.
        checklist._requiredIngredients = new List<RequiredIngredientImage>(ui.ChecklistEntries);

        // Created ahead of Done, which takes a reference to it; its own fields are filled in after
        // Done is wired.
        var ender = scene.CreateObject("LevelEnder").AddComponent<LevelEnder>();
        var done = scene.CreateObject("Done").AddComponent<Done>();
        done._placer = checklist;
        done._ingredientCounter = counter;
        done._ender = ender;
        done._sectors = sectors;
        done._button = ui.Done.GameObject;
        done._sectorCount = row.DoneCount;
        ui.Done.OnClick.Add(done, d => d.DoneClick(), "Done.DoneClick");

        ender._chose = flow.Chose;
        ender._tray = tray.Transform;
        ender._characterTransform = customer.Root.Transform;
        ender._characterHand = customer.Hands.Transform;
        ender._trayPosition = Vector3.Zero;
        ender._spawner = flow.Spawner;
        ender._sectors = sectors;
        ender._camera = cameraAnimator;
        ender._character = customer.Animator;
        ender._scaler = table.Scaler;
        ender._counter = counter;
        ender._boxAnimations = flow.BoxAnimations;
        ender._endPanel = ui.EndPanel;
        ui.EndView.Ender = ender;

        var stars = scene.CreateObject("LevelStars").AddComponent<LevelStars>();
        stars._ender = ender;
        ui.EndView.Rating = stars;

        scene.CreateObject("LevelView").AddComponent<LevelView>()._level = ui.LevelText;

        var resetter = scene.CreateObject("Resetter").AddComponent<Resetter>();
        resetter._done = done;
        resetter._sectors = sectors;
        resetter._images = new List<RequiredIngredientImage>(ui.ChecklistEntries);
        resetter._counter = counter;

        // The level label and the resetter are not part of the result; they are reached through
        // the scene.
        return new LevelRound(sectors, counter, checklist, done, ender, stars);
    }
}
