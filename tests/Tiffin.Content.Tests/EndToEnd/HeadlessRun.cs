using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>A headless autoplay run of the shipped content, as the program makes it, with its own
/// data directory (removed when disposed), played frame by frame.</summary>
internal sealed class HeadlessRun : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-run-{Guid.NewGuid():N}");

    public HeadlessRun(string scene, int? levels, string? report = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        Content = GameContent.Setup(Runtime, new ContentSettings
        {
            Headless = true, Autoplay = true, Levels = levels, Scene = scene, ReportPath = report is null ? null : Path.Combine(_dir, report),
        });
        ReportPath = report is null ? null : Path.Combine(_dir, report);
        Runtime.Scenes.LoadScene(Content.StartScene);
    }

    public Runtime Runtime { get; }
    public ContentRun Content { get; }
    public string? ReportPath { get; }
    public LevelAutoplayer Player => (LevelAutoplayer)Content.Session!.Autoplayer!;
    public Scene? Active => Runtime.Scenes.ActiveScene;

    /// <summary>Plays until the run is done or <paramref name="until"/> holds; false if neither within the frames.</summary>
    public bool Play(int maxFrames, Func<bool>? until = null)
    {
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (Content.IsDone || (until?.Invoke() ?? false)) return true;
            Content.BeforeFrame();
            Runtime.Tick(1f / 60f);
            Content.AfterFrame();
        }
        return Content.IsDone || (until?.Invoke() ?? false);
    }

    public LevelState Level(string scene) => Runtime.Scenes.GetScene(scene)!.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
