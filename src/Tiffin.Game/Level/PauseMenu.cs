using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The pause menu of a level: the back key (Esc) or the on-screen settings button stops the game
/// and shows it; from it the player resumes, restarts the level, switches music and sounds,
/// fills the screen or quits. Settings are kept in the store (see <see cref="GameSettings"/>).
/// While anything is silenced a small icon says so.
/// </summary>
public class PauseMenu : Behaviour
{
    /// <summary>The menu itself (a full-screen layer that takes every press while shown).</summary>
    internal GameObject? _menu;
    internal Text? _musicLabel;
    internal Text? _soundsLabel;
    internal Text? _fullscreenLabel;
    /// <summary>Shown while music or sounds are off.</summary>
    internal GameObject? _mutedIcon;
    internal LevelLoader? _loader;
    /// <summary>The scene of the level map, opened from the menu (none: the menu has no map).</summary>
    internal string _levelMapScene = "";

    public bool IsShown => _menu.IsAlive() && _menu!.ActiveSelf;

    protected override void Awake()
    {
        GameSettings.Apply(Runtime);
        Input.Back += BackPressed;
        if (_menu.IsAlive()) _menu!.SetActive(false);
        Refresh();
    }

    protected override void OnDestroy()
    {
        Input.Back -= BackPressed;
        // A level that goes while paused does not leave the next one standing still.
        if (IsShown) Runtime.Paused = false;
    }

    protected override void Update() => RefreshIcon();

    private void BackPressed()
    {
        if (IsShown) Resume();
        else Pause();
    }

    /// <summary>Stops the game and shows the menu. Bound to the settings button.</summary>
    public void Pause()
    {
        if (!_menu.IsAlive()) return;
        Refresh();
        _menu!.SetActive(true);
        Runtime.Paused = true;
    }

    public void Resume()
    {
        if (_menu.IsAlive()) _menu!.SetActive(false);
        Runtime.Paused = false;
    }

    /// <summary>Plays this level again from its start (the stored progress stays as it is).</summary>
    public void Restart()
    {
        Resume();
        var scene = GameObject.Scene;
        if (_loader != null && scene != null) _loader.LoadScene(scene.Name);
    }

    /// <summary>Leaves the level for the level map.</summary>
    public void OpenLevelMap()
    {
        if (_levelMapScene.Length == 0) return;
        Resume();
        _loader?.LoadScene(_levelMapScene);
    }

    public void ToggleMusic()
    {
        GameSettings.SetMusic(Runtime, !Runtime.Audio.MusicOn);
        Refresh();
    }

    public void ToggleSounds()
    {
        GameSettings.SetSounds(Runtime, !Runtime.Audio.SoundsOn);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        GameSettings.SetFullscreen(Runtime, !Runtime.Application.Fullscreen);
        Refresh();
    }

    public void Quit()
    {
        Resume();
        Runtime.Application.Quit();
    }

    private void Refresh()
    {
        if (_musicLabel != null) _musicLabel.Value = Runtime.Audio.MusicOn ? "MUSIC: ON" : "MUSIC: OFF";
        if (_soundsLabel != null) _soundsLabel.Value = Runtime.Audio.SoundsOn ? "SOUNDS: ON" : "SOUNDS: OFF";
        if (_fullscreenLabel != null) _fullscreenLabel.Value = Runtime.Application.Fullscreen ? "WINDOW" : "FULL SCREEN";
        RefreshIcon();
    }

    private void RefreshIcon()
    {
        if (!_mutedIcon.IsAlive()) return;
        bool silenced = Runtime.Audio.AnySilenced;
        if (_mutedIcon!.ActiveSelf != silenced) _mutedIcon.SetActive(silenced);
    }
}
