/*
 * Starts the built program as a process of its own and judges it by its exit code, its text output
 * and the pixels of the PNG it saves. RunProgram, RunProgramAt and RunProgramOn fill in defaults
 * and end in RunProgramWith, which sets up the command line and environment and waits under a time
 * limit. ReadPng then turns a screenshot into one array that the tests index by row and column.
 * The two tests about a missing display start dotnet directly, without the virtual X server. The
 * program has to be built beforehand in the same configuration as the tests.
 */
using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.Tests;

/// <summary>Runs the built program in a real window under a virtual X server and reads its screenshots.</summary>
public class WindowTests
{
    /// <summary>
    /// Looks the path up on each read, so a missing build fails the test that asks for it and not
    /// the loading of the class.
    /// </summary>
    internal static string Program => ProgramDll();

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Tiffin.slnx. Above the file system
    /// root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tiffin.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }

    private static string ProgramDll()
    {
        // Same configuration as this test build: .../bin/<Configuration>/net10.0/
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        // For tests in .../bin/Debug/net10.0/ config is "Debug", and the program is looked for in
        // src/Tiffin/bin/Debug/net10.0/. The framework folder is written out here, so it has to
        // change together with the target framework.
        var dll = Path.Combine(RepoRoot(), "src", "Tiffin", "bin", config, "net10.0", "Tiffin.dll");
        Assert.True(File.Exists(dll), $"the program is not built at {dll}");
        return dll;
    }

    /// <summary>
    /// Takes the first match in the order of PATH. A machine without the tool fails the window
    /// tests instead of skipping them.
    /// </summary>
    private static string XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, "xvfb-run");
            if (File.Exists(p)) return p;
        }
        Assert.Fail("xvfb-run is not installed (apt-get install -y xvfb xauth); the window tests need a virtual X server");
        // Assert.Fail throws, so this is not reached; the compiler still asks for a return value.
        return "";
    }

    private static (int Code, string Output) RunProgram(params string[] args) => RunProgramAt(null, args);

    /// <summary>
    /// The default screen is taller than the 540 × 960 window that the portrait tests expect. A
    /// null home leaves HOME as this process has it.
    /// </summary>
    private static (int Code, string Output) RunProgramAt(string? home, params string[] args) => RunProgramOn("1280x1024", home, args);

    private static (int Code, string Output) RunProgramOn(string screen, string? home, params string[] args) =>
        RunProgramWith(screen, home, null, args);

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, so a test can search
    /// both at once, but the order of lines across the two streams is lost.
    /// </summary>
    private static (int Code, string Output) RunProgramWith(string screen, string? home, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbRun()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -a xvfb-run picks a free display number, so runs side by side do not collide. The
        // server options after -s have to arrive as one argument; ArgumentList keeps "-screen 0
        // 1280x1024x24" whole despite its spaces.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", ProgramDll() }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The runs share this data folder in the temp directory; a test that needs its own
        // progress passes --data-dir.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tiffin-window-tests");
        if (home != null) psi.Environment["HOME"] = home;
        // Applied last, so an entry in env wins over the HOME and XDG_DATA_HOME set above.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var proc = Process.Start(psi)!;
        // Both pipes are drained while the program runs. Reading one to its end before the other
        // could deadlock, with the program stuck writing to a full pipe.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(60_000))
        {
            // xvfb-run is a wrapper with the X server and dotnet as its children; killing the
            // wrapper alone would leave them running.
            proc.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within a minute");
        }
        // The readers finish when the pipes close, so Result waits for the last of the text even
        // after the process has exited.
        return (proc.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Returns the pixels row by row from the top, so pixel (x, y) is at y * width + x. The method
    /// is unsafe because raylib hands the colours over as a native pointer.
    /// </summary>
    private static unsafe Raylib_cs.Color[] ReadPng(string path, out int width, out int height)
    {
        var image = RL.LoadImage(path);
        try
        {
            // LoadImage reports a failure by an image of zero width and not by an exception, so
            // without this check a missing screenshot would go on as an empty picture.
            Assert.True(image.Width > 0, $"{path} is not a readable PNG");
            width = image.Width; height = image.Height;
            // This buffer is native memory, apart from the image: it is copied into a managed
            // array and then released with its own unload call.
            var colors = RL.LoadImageColors(image);
            var result = new Raylib_cs.Color[width * height];
            for (int i = 0; i < result.Length; i++) result[i] = colors[i];
            RL.UnloadImageColors(colors);
            return result;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// The GUID keeps parallel and repeated runs from reading one another's picture. The callers
    /// delete the file after their last assertion, so a failed test leaves its picture to look at.
    /// </summary>
    private static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"tiffin-{name}-{Guid.NewGuid():N}.png");

    [Fact]
    public void The_showcase_draws_a_portrait_picture_that_is_not_one_flat_colour()
    {
        var png = TempPng("showcase");
        var (code, output) = RunProgram("--scene", "Showcase", "--frames", "30", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pixels = ReadPng(png, out int w, out int h);
        Assert.Equal((540, 960), (w, h));
        // Dividing by 16 leaves 16 levels per channel, so close shades count as one: (200, 100,
        // 50) and (207, 111, 63) both become (12, 6, 3). Faint noise on a flat picture therefore
        // does not pass for many colours.
        int distinct = pixels.Select(c => (c.R / 16, c.G / 16, c.B / 16)).Distinct().Count();
        Assert.True(distinct > 50, $"only {distinct} colours in the picture");
        File.Delete(png);
    }

    [Fact]
    public void What_lies_at_plus_x_appears_on_the_right_and_plus_y_at_the_top()
    {
        var png = TempPng("probe");
        var (code, output) = RunProgram("--scene", "Showcase Probe", "--frames", "5", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pixels = ReadPng(png, out int w, out int h);
        // Centres of the red (right) and blue (top) cubes, in image rows from the top.
        (double X, double Y) Centre(Func<Raylib_cs.Color, bool> match)
        {
            // Averages the positions of the matching pixels. The check on n comes before the
            // division: it rules out a division by zero and refuses a few stray pixels as a cube.
            double sx = 0, sy = 0; int n = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (match(pixels[y * w + x])) { sx += x; sy += y; n++; }
            Assert.True(n > 100, "the cube is not in the picture");
            return (sx / n, sy / n);
        }
        var red = Centre(c => c.R > 200 && c.G < 60 && c.B < 60);
        var blue = Centre(c => c.B > 200 && c.R < 60 && c.G < 60);
        // At 540 × 960 the red centre must lie right of column 324 and between rows 384 and 576,
        // the blue one above row 384 and between columns 216 and 324. A picture mirrored or turned
        // upside down fails one of these.
        Assert.True(red.X > w * 0.6, $"the +x cube is at x {red.X} of {w}");
        Assert.InRange(red.Y, h * 0.4, h * 0.6);
        Assert.True(blue.Y < h * 0.4, $"the +y cube is at row {blue.Y} of {h} (rows count from the top)");
        Assert.InRange(blue.X, w * 0.4, w * 0.6);
        File.Delete(png);
    }

    [Fact]
    public void A_click_plays_its_sound_through_a_sound_device()
    {
        // A null ALSA device stands in for a sound card.
        var home = Directory.CreateTempSubdirectory("tiffin-audio-").FullName;
        // ALSA reads .asoundrc from the home directory, which is why this run gets a HOME of its
        // own.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var script = Path.Combine(home, "pop.json");
        File.WriteAllText(script, "[{\"do\": \"wait\", \"seconds\": 0.3}, {\"do\": \"tap\", \"target\": \"Pop Button\"}, {\"do\": \"wait\", \"seconds\": 0.5}]");
        var (code, output) = RunProgramAt(home, "--scene", "Showcase", "--script", script, "--frames", "60", "--verbose");
        Assert.True(code == 0, $"exit {code}: {output}");
        // The two checks belong together: the pop message shows that the tap reached the button,
        // and the other that the program did not report falling back to silence.
        Assert.Contains("showcase: pop", output);
        Assert.DoesNotContain("playing silently", output);
        Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void A_level_loaded_in_a_wide_window_draws_the_pictures_of_its_order()
    {
        // Full screen on a 1280 × 720 screen (a setting kept from an earlier run); the level is
        // restarted from the pause menu, so its order card is first drawn in the wide window.
        var dir = Directory.CreateTempSubdirectory("tiffin-wide-").FullName;
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"fullscreen\": 1}");
        var script = Path.Combine(dir, "restart.json");
        File.WriteAllText(script, "[{\"do\": \"wait\", \"seconds\": 0.5}, {\"do\": \"tap\", \"target\": \"Button_Settings\"}, " +
                                  "{\"do\": \"tap\", \"target\": \"Button_Restart\"}, {\"do\": \"wait\", \"seconds\": 1}]");
        var png = TempPng("wide");
        var (code, output) = RunProgramOn("1280x720", null, "--data-dir", dir, "--script", script, "--frames", "150", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {output}");
        var pixels = ReadPng(png, out int w, out int h);
        Assert.Equal((1280, 720), (w, h));
        // The game stands in a 405 × 720 column in the middle; the order card near its top holds
        // the red apple of the first level's order.
        var box = Letterbox.Fit(w, h);
        // Reference pixels span 1080 × 1920 with y counted from the bottom, so the larger y, 1750,
        // is the card's upper edge and gives the smaller row. At a scale of 720 / 1920 = 0.375 the
        // card covers about columns 531 to 748 and rows 64 to 138.
        var card = box.ReferenceToWindow(new System.Numerics.Vector2(540 - 290, 1650 + 100));
        var cardEnd = box.ReferenceToWindow(new System.Numerics.Vector2(540 + 290, 1650 - 100));
        int red = 0;
        for (int y = (int)card.Y; y < (int)cardEnd.Y; y++)
            for (int x = (int)card.X; x < (int)cardEnd.X; x++)
            {
                var c = pixels[y * w + x];
                if (c.R > 150 && c.G < 80 && c.B < 80) red++;
            }
        Assert.True(red > 40, $"only {red} red pixels on the order card");
        File.Delete(png);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("lvl 1 (Main)")]     // the customer walks in, the box opens, food is dragged in
    [InlineData("lvl 4 Sandwich")]   // a level with the sandwich board and back
    public void The_view_drawn_from_its_backdrop_is_the_view_drawn_whole(string level)
    {
        // Every fifth frame that starts from the backdrop is drawn whole as well and compared.
        var dir = Directory.CreateTempSubdirectory("tiffin-backdrop-").FullName;
        var (code, output) = RunProgramWith("1280x1024", null, new Dictionary<string, string> { ["TIFFIN_BACKDROP"] = "1", ["TIFFIN_CHECK_BACKDROP"] = "5" },
            "--autoplay", "--reset-progress", "--data-dir", dir, "--scene", level, "--frames", "900");
        Assert.True(code == 0, $"exit {code}: {output}");
        var checks = output.Split('\n').Where(l => l.Contains("backdrop check:")).ToList();
        // Without a least number of checks, a run that did not use the backdrop would leave the
        // list empty and pass the next assertion.
        Assert.True(checks.Count >= 20, $"only {checks.Count} frames were drawn from the backdrop:\n{output}");
        // The colon and space are part of the match, so ": 10 pixels differ" is not taken for
        // zero.
        var wrong = checks.Where(l => !l.Contains(": 0 pixels differ")).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_interface_drawn_from_its_textures_looks_as_when_drawn_directly()
    {
        // The pause menu over the first level: the game stands still under it, and the menu,
        // the level label, the order card and the gear have stood still for many frames, so they
        // come from their textures; a second run draws every frame directly.
        var dir = Directory.CreateTempSubdirectory("tiffin-uicache-").FullName;
        var script = Path.Combine(dir, "pause.json");
        File.WriteAllText(script, "[{\"do\": \"wait\", \"seconds\": 0.5}, {\"do\": \"tap\", \"target\": \"Button_Settings\"}, {\"do\": \"wait\", \"seconds\": 1}]");
        // Runs the same script with the given cache setting. Each run has its own data folder
        // under dir, so no progress passes from the first to the second, and the pictures go when
        // dir is deleted.
        Raylib_cs.Color[] Shot(string cache)
        {
            var png = Path.Combine(dir, $"pause-{cache}.png");
            var (code, output) = RunProgramWith("1280x1024", null, new Dictionary<string, string> { ["TIFFIN_UI_CACHE"] = cache },
                "--reset-progress", "--data-dir", Path.Combine(dir, cache), "--script", script, "--frames", "150", "--screenshot", png);
            Assert.True(code == 0, $"exit {code}: {output}");
            var pixels = ReadPng(png, out int w, out int h);
            Assert.Equal((540, 960), (w, h));
            return pixels;
        }
        var direct = Shot("0");
        var cached = Shot("1");
        // The customer behind the dimmed game is caught at a slightly different step in each run;
        // compare where the interface covers it: the top band and the menu panel.
        var box = Letterbox.Fit(540, 960);
        // Each region: top, bottom, left and right edges in reference pixels.
        var regions = new[] { (1920f, 1680f, 0f, 1080f), (1670f, 250f, 150f, 930f) };
        // At 540 × 960 the scale is one half, so the regions become rows 0 to 119 over the full
        // width, and rows 125 to 834 in columns 75 to 464. The top edge goes into from because it
        // gives the smaller row.
        foreach (var (top, bottom, left, right) in regions)
        {
            var from = box.ReferenceToWindow(new System.Numerics.Vector2(left, top));
            var to = box.ReferenceToWindow(new System.Numerics.Vector2(right, bottom));
            int worst = 0, wx = 0, wy = 0;
            for (int y = (int)from.Y; y < (int)to.Y; y++)
                for (int x = (int)from.X; x < (int)to.X; x++)
                {
                    Raylib_cs.Color a = direct[y * 540 + x], b = cached[y * 540 + x];
                    // The difference of two pixels is that of their furthest channel: (10, 20, 30)
                    // against (11, 18, 30) gives 2, which still passes. The byte channels widen to
                    // int, so the subtraction cannot wrap around.
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > worst) (worst, wx, wy) = (d, x, y);
                }
            Assert.True(worst <= 2, $"pixel ({wx}, {wy}) differs by {worst}/255");
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A display number with no X server behind it (no socket, no lock file), from :99 up.</summary>
    private static string DeadDisplay()
    {
        // Tries :99 to :998. Either trace, the socket or the lock file, is enough to pass a number
        // over.
        for (int n = 99; n < 999; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("every display number from :99 to :998 is taken");
    }

    [Fact]
    public async Task A_display_with_no_server_behind_it_is_reported_in_one_line()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramDll(), "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "tiffin-window-tests") }) psi.ArgumentList.Add(a);
        var display = DeadDisplay();
        psi.Environment["DISPLAY"] = display;
        // A desktop session may offer Wayland as well; left in place, it would give the program
        // another display to try instead of the dead one.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var proc = Process.Start(psi)!;
        // Read in the background, so that a program that hangs runs into the time limit below
        // instead of holding the test at the read.
        var stderr = proc.StandardError.ReadToEndAsync();
        Assert.True(proc.WaitForExit(30_000), "the program hung on the dead display");
        var err = await stderr;
        Assert.Equal(1, proc.ExitCode);
        Assert.Contains(display, err);
        Assert.Contains("--headless", err);
        // Trim takes off the closing line break, which would otherwise count as a second, empty
        // line. A stack trace in the output fails here.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void Without_a_display_the_program_says_to_use_headless()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll());
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        // The child's environment starts as a copy of this process's, so both variables have to be
        // taken out for the program to see no display at all.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var proc = Process.Start(psi)!;
        var err = proc.StandardError.ReadToEnd();
        proc.WaitForExit(30_000);
        Assert.Equal(1, proc.ExitCode);
        Assert.Contains("--headless", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}
