using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The road through a level as built: loading and progress, the variant, the tutorials,
/// the box choice and opening, the walk-in and the way on to the next level.</summary>
public sealed record LevelFlow(LevelLoader Loader, TestVersionManager Variant, Tutorials Tutorials, BoxAnimations BoxAnimations,
    BoxChose Chose, LunchBoxSpawner Spawner, Entry Entry, LevelStart LevelStart, NextLevelManager Next);
