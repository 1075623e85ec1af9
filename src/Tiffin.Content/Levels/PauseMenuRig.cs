using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The pause menu of a level: a settings button at the top right of the level's interface, a
/// sound-off icon at the top left, and the menu on its own layer over everything else, with
/// RESUME, RESTART LEVEL, LEVEL MAP, MUSIC, SOUNDS, FULL SCREEN and QUIT. Objects: "Button_Settings",
/// "Icon_SoundOff", "PauseMenu" and its "Button_Resume", "Button_Restart", "Button_LevelMap", "Button_Music",
/// "Button_Sounds", "Button_Fullscreen", "Button_Quit".
/// </summary>
public static class PauseMenuRig
{
    public const string ObjectName = "PauseMenu";
    /// <summary>Over the level's interface and the mini-games' (which load on top of the level).</summary>
    public const int SortOrder = 100;

    public static PauseMenu Build(Scene scene, Transform levelCanvas, LevelLoader loader)
    {
        var logic = scene.CreateObject("PauseMenuLogic");
        var menu = logic.AddComponent<PauseMenu>();
        menu._loader = loader;
        menu._levelMapScene = Menus.LevelMapScene.Name;

        var settings = Ui.ActionButton(scene, "Button_Settings", levelCanvas, Ui.At(985, 1830), "", new Vector2(120, 120), Color.White);
        settings.GetComponent<Image>()!.Sprite = Sprite.Circle;
        Ui.Panel(scene, "Gear", settings.Transform, Vector3.Zero, new Vector2(78, 78), Palette.Ink, Sprite.Gear, shadow: false);
        settings.GameObject.AddComponent<SettingsButton>();
        settings.OnClick.Add(menu, m => m.Pause(), "PauseMenu.Pause");

        var icon = Ui.Panel(scene, "Icon_SoundOff", levelCanvas, Ui.At(95, 1830), new Vector2(110, 110), Color.White.WithAlpha(0.92f), Sprite.Circle);
        Ui.Panel(scene, "Speaker", icon.Transform, Vector3.Zero, new Vector2(72, 72), Palette.Warning, Sprite.SoundOff, shadow: false);
        icon.GameObject.SetActive(false);
        menu._mutedIcon = icon.GameObject;

        var canvas = Ui.Canvas(scene, "PauseCanvas", SortOrder).Transform;
        var layer = Ui.Panel(scene, ObjectName, canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight),
            Color.FromHex("#2A1E16").WithAlpha(0.62f), Sprite.Rectangle, shadow: false);
        // Takes every press while shown, so nothing under the menu is touched.
        layer.RaycastTarget = true;
        menu._menu = layer.GameObject;

        var panel = Ui.Panel(scene, "Panel", layer.Transform, new Vector3(0, 0, 0), new Vector2(800, 1420), Color.White);
        Ui.Label(scene, "Title", panel.Transform, new Vector3(0, 600, 0), "PAUSED", 96, Palette.Action, new Vector2(760, 120));

        float y = 420;
        Button Item(string name, string caption, Color? color = null)
        {
            var b = Ui.ActionButton(scene, name, panel.Transform, new Vector3(0, y, 0), caption, new Vector2(620, 140), color);
            y -= 168;
            return b;
        }
        var resume = Item("Button_Resume", "RESUME");
        var restart = Item("Button_Restart", "RESTART LEVEL");
        var map = Item("Button_LevelMap", "LEVEL MAP");
        var music = Item("Button_Music", "MUSIC: ON", Palette.Sky);
        var sounds = Item("Button_Sounds", "SOUNDS: ON", Palette.Sky);
        var fullscreen = Item("Button_Fullscreen", "FULL SCREEN", Palette.Sky);
        var quit = Item("Button_Quit", "QUIT", Color.White);
        quit.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        menu._musicLabel = music.GetComponentInChildren<Text>();
        menu._soundsLabel = sounds.GetComponentInChildren<Text>();
        menu._fullscreenLabel = fullscreen.GetComponentInChildren<Text>();

        resume.OnClick.Add(menu, m => m.Resume(), "PauseMenu.Resume");
        restart.OnClick.Add(menu, m => m.Restart(), "PauseMenu.Restart");
        map.OnClick.Add(menu, m => m.OpenLevelMap(), "PauseMenu.OpenLevelMap");
        music.OnClick.Add(menu, m => m.ToggleMusic(), "PauseMenu.ToggleMusic");
        sounds.OnClick.Add(menu, m => m.ToggleSounds(), "PauseMenu.ToggleSounds");
        fullscreen.OnClick.Add(menu, m => m.ToggleFullscreen(), "PauseMenu.ToggleFullscreen");
        quit.OnClick.Add(menu, m => m.Quit(), "PauseMenu.Quit");
        layer.GameObject.SetActive(false);
        return menu;
    }
}
