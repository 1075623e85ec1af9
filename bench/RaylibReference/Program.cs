// The yardstick for window figures: a bare raylib program at 540 × 960, drawn the naive way, under
// the same X server as the game. The `window` benchmark runs it alternately with the game.
//
// usage: RaylibReference MODE N FRAMES
//   MODE = empty (clear and present) | cubes (N cubes and spheres, one DrawModel each, raylib's
//          default shader, no shadows, on a plane) | text (cubes plus ten lines of text)
// Prints one JSON line: frame p50/p95/p99 in ms (the first 60 frames left out when there are more
// than 120), max_ms (the worst frame after the first), first_frame_ms (process start to the end of
// the first drawn frame) and frames.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

string mode = args.Length > 0 ? args[0] : "empty";
int n = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
if (mode is not ("empty" or "cubes" or "text") || n < 0 || frames < 1)
{
    Console.Error.WriteLine("usage: RaylibReference empty|cubes|text N FRAMES");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "reference");
var cam = new Camera3D(new Vector3(0, 9, -9), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
Model cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
Model sphere = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 16, 16));
var times = new List<double>(frames);
var sw = new Stopwatch();
double firstFrameMs = -1;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    sw.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(200, 160, 120, 255));
    if (mode != "empty")
    {
        Raylib.BeginMode3D(cam);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3((i % 8) - 3.5f, 0.5f, (i / 8) - 3f);
            Raylib.DrawModel(i % 2 == 0 ? cube : sphere, p, 0.8f, new Color(60 + i * 4 % 190, 120, 200, 255));
        }
        Raylib.DrawPlane(Vector3.Zero, new Vector2(20, 20), new Color(180, 130, 90, 255));
        Raylib.EndMode3D();
        if (mode == "text")
            for (int i = 0; i < 10; i++) Raylib.DrawText("Level 1 packed!", 40, 40 + i * 60, 40, Color.DarkBrown);
    }
    Raylib.EndDrawing();
    times.Add(sw.Elapsed.TotalMilliseconds);
    if (firstFrameMs < 0)
    {
        using var self = Process.GetCurrentProcess();
        firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
Raylib.UnloadModel(cube);
Raylib.UnloadModel(sphere);
Raylib.CloseWindow();

double worst = times.Count > 1 ? times.Skip(1).Max() : 0;
int count = times.Count;
if (times.Count > 120) times.RemoveRange(0, 60);
if (times.Count == 0) times.Add(0);
times.Sort();
string P(double q) => F(times[(int)Math.Min(times.Count - 1, q * times.Count)]);
static string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
Console.WriteLine($"{{\"mode\": \"{mode}\", \"n\": {n}, \"frames\": {count}, \"p50\": {P(0.5)}, \"p95\": {P(0.95)}, \"p99\": {P(0.99)}, " +
                  $"\"max_ms\": {F(worst)}, \"first_frame_ms\": {firstFrameMs.ToString("F1", CultureInfo.InvariantCulture)}}}");
return 0;
