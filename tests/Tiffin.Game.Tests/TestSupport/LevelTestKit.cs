using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Tests;

/// <summary>Small helpers for the level-framing and flow tests: runtimes, scenes and pointer taps.</summary>
internal static class LevelTestKit
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { Strict = true });

    /// <summary>Seconds as whole 1/60 s frames, rounded up.</summary>
    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f - 1e-3f);

    public static void RunSeconds(this Runtime runtime, float seconds) => runtime.Run(Frames(seconds));

    /// <summary>A press and release at the screen centre, spread over two frames.</summary>
    public static void Tap(this Runtime runtime, Vector2? at = null)
    {
        var p = at ?? new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        runtime.Input.Source.Press(p);
        runtime.Tick(1f / 60);
        runtime.Input.Source.Release(p);
        runtime.Tick(1f / 60);
    }

    /// <summary>Adds a component on a new object of the runtime's active scene.</summary>
    public static T Make<T>(this Runtime runtime, string name, bool active = true) where T : Component, new()
    {
        var go = runtime.CreateObject(name);
        if (!active) go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>Registers and loads an empty scene so objects have a home.</summary>
    public static Scene EmptyScene(this Runtime runtime, string name = "test")
    {
        runtime.Scenes.Register(name, _ => { });
        return runtime.Scenes.LoadSceneNow(name);
    }
}
