using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The player's settings, kept in the store beside the progress under their own keys: music on
/// or off, sounds on or off, and whether the game fills the screen. Absent keys read as music
/// and sounds on, windowed.
/// </summary>
public static class GameSettings
{
    public const string MusicKey = "music";
    public const string SoundsKey = "sounds";
    public const string FullscreenKey = "fullscreen";

    /// <summary>Puts the stored settings into effect.</summary>
    public static void Apply(Runtime runtime)
    {
        var store = runtime.Store;
        runtime.Audio.MusicOn = store.GetInt(MusicKey, 1) != 0;
        runtime.Audio.SoundsOn = store.GetInt(SoundsKey, 1) != 0;
        runtime.Application.Fullscreen = store.GetInt(FullscreenKey, 0) != 0;
    }

    public static void SetMusic(Runtime runtime, bool on)
    {
        runtime.Audio.MusicOn = on;
        runtime.Store.SetInt(MusicKey, on ? 1 : 0);
    }

    public static void SetSounds(Runtime runtime, bool on)
    {
        runtime.Audio.SoundsOn = on;
        runtime.Store.SetInt(SoundsKey, on ? 1 : 0);
    }

    public static void SetFullscreen(Runtime runtime, bool on)
    {
        runtime.Application.Fullscreen = on;
        runtime.Store.SetInt(FullscreenKey, on ? 1 : 0);
    }
}
