/*
 * Plays the game headless over a temporary data directory and checks the levels played, the stored
 * progress, the JSON report and scripted input. Start sets up a runtime with a level limit, a
 * report path, autoplay or a script; Play steps frames until the run is done, a condition holds or
 * the frames run out. Stored files are prepared before Start, and later reads go through a new
 * KeyValueStore, so they show what is on disk. Finish has to come before the report file is read.
 */
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// Real levels played headless through the automation driver only (the autoplay player taps and
/// drags through pointer input), from a fresh data directory, with progress on disk.
/// </summary>
[Collection("Statics")]
public sealed class PlayThroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-e2e-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(Runtime Runtime, ContentRun Content);

    private Run Start(int? levels, string? report = null, bool autoplay = true, string? script = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings
        {
            Headless = true, Autoplay = autoplay, Levels = levels, ReportPath = report, ScriptPath = script,
        });
        runtime.Scenes.LoadScene(content.StartScene);
        return new Run(runtime, content);
    }

    /// <summary>
    /// Returns the number of frames played, 0 if the run was done or the condition held at once.
    /// Running out of frames isn't an error here, so callers check IsDone or the state themselves.
    /// </summary>
    private static int Play(Run run, int maxFrames, Func<bool>? stop = null)
    {
        int frames = 0;
        while (frames < maxFrames && !run.Content.IsDone && !(stop?.Invoke() ?? false))
        {
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Autoplay_finishes_the_first_levels_and_progress_moves_on()
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(levels: 3, report: report);
        // 20,000 frames are about 333 seconds of game time, a limit that keeps a stuck run from
        // going on for ever.
        Play(run, 20_000);
        Assert.True(run.Content.IsDone, "three levels were not finished in time");
        run.Content.Finish();

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var levels = doc.RootElement.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal(3, levels.Length);
        Assert.Equal("lvl 1 (Main)", levels[0].GetProperty("scene").GetString());
        Assert.Equal([1, 2, 3], levels.Select(l => l.GetProperty("level").GetInt32()).ToArray());
        Assert.All(levels, l => Assert.True(l.GetProperty("win").GetBoolean(), $"{l.GetProperty("scene")} was lost"));
        var progress = doc.RootElement.GetProperty("progress");
        // Progress names the level to play next: three wins from level 1 give 4.
        Assert.Equal(4, progress.GetProperty("level").GetInt32());
        Assert.NotEqual("lvl 1 (Main)", progress.GetProperty("scene").GetString());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());

        // What the report says is what is on disk.
        var store = new KeyValueStore(_dir, new Log());
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(progress.GetProperty("scene").GetString(), store.GetString("scene"));
    }

    [Fact]
    public void The_report_is_never_written_through_a_link_planted_beside_it()
    {
        Directory.CreateDirectory(_dir);
        var report = Path.Combine(_dir, "report.json");
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        // A writer that opened report.json.tmp would follow the link and replace the text of
        // victim.txt, which the check below would notice.
        File.CreateSymbolicLink(report + ".tmp", victim);

        var run = Start(levels: null, report: report, autoplay: false);
        Play(run, 5);
        run.Content.Finish();

        Assert.Equal("precious", File.ReadAllText(victim));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() >= 5);
        // Looks for temporary files left behind. The pattern wants a further part between
        // report.json. and .tmp, so the link report.json.tmp doesn't match it.
        Assert.Empty(Directory.GetFiles(_dir, "report.json.*.tmp"));
    }

    [Fact]
    public void Quitting_mid_level_resumes_that_level_from_stored_progress()
    {
        // First run: finish level 1, then quit in the middle of level 2.
        var first = Start(levels: null);
        // Stops at the first active scene other than level 1; while no scene is active the pattern
        // gives false and play goes on.
        Play(first, 20_000, () => first.Runtime.Scenes.ActiveScene?.Name is { } n && n != "lvl 1 (Main)");
        var resumed = first.Runtime.Scenes.ActiveScene!.Name;
        // Five seconds into the level, too short to finish it, as the next check confirms. The run
        // is then dropped without Finish, so the progress has to be on disk already.
        Play(first, 300);
        Assert.Equal(resumed, first.Runtime.Scenes.ActiveScene!.Name);

        // Second run from the same data directory: the start scene sends us back into that level.
        var second = Start(levels: 1);
        Play(second, 20_000);
        Assert.True(second.Content.IsDone, "the resumed level was not finished");
        // The limit was one level, so there is a single record; its number is 2 because level 1
        // was won in the first run, and winning it stores 3.
        var record = Assert.Single(second.Content.Session!.Levels);
        Assert.Equal(resumed, record.Scene);
        Assert.Equal(2, record.Level);
        Assert.True(record.Win);
        var store = new KeyValueStore(_dir, new Log());
        Assert.Equal(3, store.GetInt("level"));
    }

    [Fact]
    public void A_corrupt_progress_file_starts_from_level_one_and_keeps_the_file_aside()
    {
        Directory.CreateDirectory(_dir);
        // Broken JSON, so the store can't read progress from it: the run starts at level 1, and
        // the win then stores 2.
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), "{ this is not json");
        var run = Start(levels: 1);
        Play(run, 20_000);
        Assert.True(run.Content.IsDone);
        Assert.Equal(1, run.Content.Session!.Levels[0].Level);
        Assert.True(File.Exists(Path.Combine(_dir, KeyValueStore.FileName + ".corrupt")));
        Assert.Equal(2, new KeyValueStore(_dir, new Log()).GetInt("level"));
    }

    [Fact]
    public void A_stored_scene_that_no_longer_exists_starts_in_the_start_scene_at_the_stored_level()
    {
        var store = new KeyValueStore(_dir, new Log());
        store.SetInt("level", 5);
        store.SetString("scene", "lvl 99 (removed)");
        var run = Start(levels: null, autoplay: false);
        Play(run, 5);
        Assert.Equal("lvl 1 (Main)", run.Runtime.Scenes.ActiveScene!.Name);
        // The stored number survives although its scene is gone; only the scene falls back.
        Assert.Equal(5, Tiffin.Game.ProgressLoader.CurrentLevel);
    }

    [Theory]
    [InlineData("Sandwich")]
    [InlineData("Showcase")]
    public void A_stored_scene_that_is_not_a_level_starts_in_the_start_scene_at_the_stored_level(string stored)
    {
        var store = new KeyValueStore(_dir, new Log());
        store.SetInt("level", 4);
        store.SetString("scene", stored);
        var run = Start(levels: null, autoplay: false);
        Play(run, 5);
        Assert.Equal("lvl 1 (Main)", run.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(4, Tiffin.Game.ProgressLoader.CurrentLevel);
        // The fallback is written back too, so the next run no longer finds the unusable name.
        Assert.Equal("lvl 1 (Main)", new KeyValueStore(_dir, new Log()).GetString("scene"));
    }

    [Fact]
    public void A_script_run_ends_when_its_last_step_is_done()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "steps.json");
        File.WriteAllText(script, """[{"do": "wait", "seconds": 1}, {"do": "tap", "x": 540, "y": 1450}]""");
        var run = Start(levels: null, autoplay: false, script: script);
        int frames = Play(run, 3_000);
        Assert.True(run.Content.IsDone, "the run went on after the script's last step");
        // One second of waiting is 60 frames; the rest, up to 80, is room for the tap.
        Assert.InRange(frames, 60, 80);
        Assert.Equal("script done", (string?)run.Content.Session!.BuildReport()["stopped"]);
    }

    [Fact]
    public void A_script_with_autoplay_lets_the_player_play_on()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "steps.json");
        File.WriteAllText(script, """[{"do": "wait", "frames": 10}]""");
        var run = Start(levels: 1, autoplay: true, script: script);
        Play(run, 20_000);
        // The script ends after 10 frames, but with autoplay the run stops at its level limit, so
        // the reason isn't "script done".
        Assert.Equal("1 levels", (string?)run.Content.Session!.BuildReport()["stopped"]);
    }

    [Fact]
    public void A_script_plays_the_first_moves_of_level_one_by_name()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "steps.json");
        File.WriteAllText(script, """
            [
              {"do": "wait", "seconds": 3.5},
              {"do": "tap", "x": 540, "y": 1450},
              {"do": "wait", "seconds": 1.5},
              {"do": "tap", "target": "Button_Box_1"},
              {"do": "wait", "seconds": 0.7},
              {"do": "tap", "target": "Button_Confirm"},
              {"do": "tap", "x": 540, "y": 1450},
              {"do": "wait", "seconds": 2.5},
              {"do": "drag", "target": "Food_Apple_1", "to": "Compartment_1_1"},
              {"do": "drag", "target": "Food_Apple_2", "to": "Compartment_1_2"}
            ]
            """);
        var run = Start(levels: null, autoplay: false, script: script);
        // The waits add up to 8.2 seconds, about 492 frames; 900 leaves the rest for taps and
        // drags.
        Play(run, 900);
        var report = run.Content.Session!.BuildReport();
        var events = report["events"]!.AsArray().Select(e => (string)e!).ToList();
        Assert.Contains(events, e => e.EndsWith("box chosen"));
        // The apples go into two different compartments, and both count as correct.
        Assert.Equal(2, events.Count(e => e.EndsWith("correct Apple")));
        Assert.Empty(report["automation_failures"]!.AsArray());
    }
}
