/*
 * Plays one level per theory row, with the scene names coming from LevelTableTests.Rows, under
 * autoplay and headless. Each case builds its own runtime on its own temporary directory and steps
 * it frame by frame until the run says it is done. Finish is called before the JSON report is
 * read, and the verdict comes from that report: the scene name, the win flag and the event log.
 */
using System.Text.Json;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The autoplay player plans each level's packing from the compartments' own rules, so every
/// level of the table is won at the first try: no drop is ever refused on the way.
/// </summary>
[Collection("Statics")]
public sealed class AutoplayLevelsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-autoplay-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Deleting a directory that was never created throws DirectoryNotFoundException, which is
        // an IOException, so that case passes quietly too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(LevelTableTests.Rows), MemberType = typeof(LevelTableTests))]
    public void Autoplay_wins_the_level_without_a_refused_drop(string scene)
    {
        var report = Path.Combine(_dir, "report.json");
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings
        {
            Headless = true, Autoplay = true, Levels = 1, Scene = scene, ReportPath = report,
        });
        runtime.Scenes.LoadScene(content.StartScene);
        // 12,000 frames of 1/60 s allow 200 seconds of game time.
        for (int frame = 0; frame < 12_000 && !content.IsDone; frame++)
        {
            content.BeforeFrame();
            runtime.Tick(1f / 60f);
            content.AfterFrame();
        }
        Assert.True(content.IsDone, $"\"{scene}\" was not finished in time");
        content.Finish();

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var level = doc.RootElement.GetProperty("levels")[0];
        Assert.Equal(scene, level.GetProperty("scene").GetString());
        Assert.True(level.GetProperty("win").GetBoolean(), $"\"{scene}\" was lost");
        // Refused drops are recognised by the words "wrong item" in the event log, so that wording
        // and this filter must change together.
        var refused = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).Where(e => e.Contains("wrong item")).ToList();
        Assert.True(refused.Count == 0, string.Join("\n", refused));
    }
}
