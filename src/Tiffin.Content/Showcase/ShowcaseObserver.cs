using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>What a run learns from scenes that are not levels: nothing to score, the loaded scene names.</summary>
public sealed class ShowcaseObserver : ISessionObserver
{
    public bool IsLevelScene(Scene scene) => false;
    public int CurrentLevelNumber => 0;
    public bool? CurrentResult(Scene levelScene) => null;
    public int? CurrentStars(Scene levelScene) => null;
    public IReadOnlyList<string> TakeCooked() => [];
    public JsonObject SceneState(Scene scene) => new() { ["roots"] = scene.RootObjects.Count };
    public IReadOnlyList<string> Events => [];
    public bool StandaloneDishReturned => false;
}
