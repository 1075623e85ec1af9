/*
 * Builds the level-select screen in code when its scene is made. Register stores a builder under
 * the scene name, and Build then sets up the backdrop, camera, loader and map component before
 * laying the campaign's levels out in a grid. Entry makes the objects of one cell and fills a
 * LevelMapEntry with references and colours. Build wires that entry's button to the map and adds
 * it to the map's list, so list order, button index and campaign order agree.
 */
using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Menus;

/// <summary>
/// The level map: every level of the campaign as a round button in play order, numbered, with its
/// best stars under it; the level the player has got to wears a green ring. Stable names:
/// "Button_Map_{n}" (1-based, play order), "Button_MapBack".
/// </summary>
public static class LevelMapScene
{
    public const string Name = "Level Map";

    private const float Top = 1560f;
    private const float CellHeight = 200f;
    private const float Face = 150f;
    private const float StarSize = 40f;

    public static void Register(Runtime runtime, LevelTable table)
    {
        // A repeated call does nothing, so the table given at the first registration stays the one
        // in use.
        if (!runtime.Scenes.IsRegistered(Name)) runtime.Scenes.Register(Name, s => Build(s, table));
    }

    public static void Build(Scene scene, LevelTable table)
    {
        Kitchen.Build(scene);
        var camera = Prefab.Empty(scene, "MapCamera", null, CameraRig.WidePosition).AddComponent<Camera>();
        camera.Transform.EulerAngles = CameraRig.WideAngles;
        camera.BackgroundColor = Palette.Wall;

        var loader = scene.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        var map = scene.CreateObject("LevelMap").AddComponent<LevelMap>();
        map._loader = loader;

        var canvas = Ui.Canvas(scene, "Canvas", 0).Transform;
        var levels = table.CampaignOrder();
        // Up to 28 levels fill at most 7 rows of 4; a 29th switches to 5 columns, which brings the
        // grid back to 6 rows.
        int columns = levels.Count <= 28 ? 4 : 5;
        // Rounds up so a partly filled last row counts: 9 levels in 4 columns give (9 + 3) / 4 = 3
        // rows.
        int rows = (levels.Count + columns - 1) / columns;
        float panelHeight = rows * CellHeight + 260f;
        // Subtracting half the height keeps the panel's top edge at Top + 170, so more rows only
        // extend it downwards.
        Ui.Panel(scene, "MapPanel", canvas, Ui.At(540, Top + 170 - panelHeight / 2), new Vector2(1000, panelHeight), Palette.Panel.WithAlpha(0.96f),
            new Sprite(SpriteShape.RoundedRectangle, "", 0.08f));
        Ui.Label(scene, "Title", canvas, Ui.At(540, Top + 120), "LEVELS", Ui.LabelSize * 1.2f, Palette.Action, new Vector2(900, 120));

        float spacing = 960f / columns;
        for (int i = 0; i < levels.Count; i++)
        {
            // The half step centres each cell in its column: 4 columns are 240 apart, at x = 180,
            // 420, 660 and 900.
            float x = 60 + spacing * (i % columns + 0.5f);
            float y = Top - 40 - CellHeight * (i / columns);
            var entry = Entry(scene, canvas, Ui.At(x, y), i + 1, levels[i]);
            // The click handler needs its own copy, since a for loop's variable is shared and
            // would equal levels.Count by the time of a click.
            int index = i;
            entry._button!.OnClick.Add(map, m => m.Open(index), $"LevelMap.Open({index})");
            map._entries.Add(entry);
        }

        var back = Ui.ActionButton(scene, "Button_MapBack", canvas, Ui.At(540, 150), "BACK", new Vector2(420, 140));
        back.OnClick.Add(map, m => m.Back(), "LevelMap.Back");
    }

    private static LevelMapEntry Entry(Scene scene, Transform canvas, Vector3 at, int number, LevelRow row)
    {
        // A full disc 26 wider than the face, so a rim of 13 shows around the button.
        var ring = Ui.Panel(scene, $"Current_{number}", canvas, at + new Vector3(0, 12, 0), new Vector2(Face + 26, Face + 26), Palette.Tick, Sprite.Circle, shadow: false);
        var button = UIFactory.CreateButton(canvas.GameObject, $"Button_Map_{number}", new Vector2(at.X, at.Y + 12), new Vector2(Face, Face), $"{number}",
            color: Palette.Action, fontSize: Ui.LabelSize);
        var face = button.GetComponent<Image>()!;
        face.Sprite = Sprite.Circle;
        button.GetComponentInChildren<Text>()!.RaycastTarget = false;

        var entry = button.GameObject.AddComponent<LevelMapEntry>();
        entry._scene = row.Scene;
        entry._number = number;
        entry._isBonus = row.Bonus;
        entry._button = button;
        entry._face = face;
        entry._currentMarker = ring.GameObject;
        entry._reachedColor = row.Bonus ? Palette.Sky : Palette.Action;
        entry._lockedColor = Color.FromHex("#D9CDBE");
        entry._litStar = Color.FromHex("#FFC83D");
        entry._unlitStar = Color.FromHex("#E8DCCB");
        for (int k = 0; k < BestStars.Most; k++)
        {
            // The k - 1 offset centres a row of three, at -46, 0 and 46 from the cell's middle.
            var star = Ui.Panel(scene, $"Star_{number}_{k + 1}", canvas, at + new Vector3((k - 1) * (StarSize + 6), -Face / 2 - 14, 0),
                new Vector2(StarSize, StarSize), entry._unlitStar, Sprite.Star, shadow: false);
            entry._stars.Add(star);
        }
        return entry;
    }
}
