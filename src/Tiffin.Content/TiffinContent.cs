using Tiffin.Content.Levels;
using Tiffin.Content.Menus;
using Tiffin.Content.Minigames;
using Tiffin.Engine;

namespace Tiffin.Content;

/// <summary>The game's scenes: every level of the level table and the mini-games, registered by name.</summary>
public static class TiffinContent
{
    /// <summary>The scene a new game starts in.</summary>
    public const string StartScene = LevelTable.StartScene;

    /// <summary>Registers every level scene and returns the start scene's name.</summary>
    public static string Register(Runtime runtime) => Register(runtime, LevelTable.Shipped);

    /// <summary>Registers the levels of <paramref name="table"/>.</summary>
    public static string Register(Runtime runtime, LevelTable table)
    {
        foreach (var row in table.Levels)
        {
            var level = row;
            runtime.Scenes.Register(level.Scene, scene => LevelSceneBuilder.Build(scene, level));
        }
        foreach (var module in MinigameModules.All) module.Register(runtime);
        LevelMapScene.Register(runtime, table);
        return StartScene;
    }
}
