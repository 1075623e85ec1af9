using Tiffin.Content;
using Tiffin.Engine;

namespace Tiffin.Bench;

/// <summary>
/// One headless autoplay run of a scene, as `tiffin --headless --autoplay --scene NAME` makes it, in a
/// data directory of its own. Disposing it leaves nothing of the run listening to the game's
/// process-wide events (an empty scene replaces its scenes) and removes the directory.
/// </summary>
internal sealed class AutoplayRun : IDisposable
{
    private const string TearDownScene = "bench: nothing";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tiffin-bench-" + Guid.NewGuid().ToString("N"));

    public AutoplayRun(string scene, LogLevel log = LogLevel.Info)
    {
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dataDir, Log = new Log { MinimumLevel = log } });
        Content = GameContent.Setup(Runtime, new ContentSettings { Headless = true, Autoplay = true, Scene = scene });
        Runtime.Scenes.LoadScene(Content.StartScene);
    }

    public Runtime Runtime { get; }
    public ContentRun Content { get; }

    /// <summary>Plays once to warm up, collects what that left, and returns the figures of a second play.</summary>
    public static T WarmThenMeasure<T>(Func<T> play)
    {
        play();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return play();
    }

    public void Dispose()
    {
        if (!Runtime.Scenes.IsRegistered(TearDownScene)) Runtime.Scenes.Register(TearDownScene, _ => { });
        Runtime.Scenes.LoadSceneNow(TearDownScene);
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
