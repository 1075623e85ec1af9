using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The interface of a level, built back to front in drawing order: the level label and the
/// checklist at the top, the prompts, the box-choice buttons, the Done and confirm buttons, the
/// packed banner, the skewer offer, the end panel, a bonus level's offer, and the fade over all.
/// </summary>
public static class LevelInterfaceRig
{
    /// <summary>Heights (reference pixels) of the prompts: over the counter above the boxes to choose
    /// from, and while packing under the plates and above the Done button.</summary>
    public const float ChoosePromptY = 1240f, PackPromptY = 175f, WarningPromptY = 300f;

    private const float ChecklistSlot = 180f;
    public const string HoldToMoveHint = "Hold food and drag it into the box";

    public static LevelInterface Build(Scene scene, LevelRow row, SoundLibrary sounds)
    {
        var canvas = Ui.Canvas(scene, "Canvas", 0).Transform;

        // The level number at the top.
        var pill = Ui.Panel(scene, "LevelLabel", canvas, Ui.At(540, 1830), new Vector2(380, 110), Color.White.WithAlpha(0.92f), new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        var levelText = Ui.Label(scene, "LevelText", pill.Transform, Vector3.Zero, "LEVEL 1", Ui.LabelSize, Palette.Ink, new Vector2(360, 100));

        var (checklist, entries, progress) = Checklist(scene, canvas, row);

        // Prompts, in the order of the first moves.
        var first = Ui.Prompt(scene, "Prompt_Start", canvas, Ui.At(540, 1000), "Tap anywhere to start");
        // Prompts stand clear of the boxes: over the counter while choosing; while packing, under
        // the plates (the first hint, gone by the first press) and above the Done button (the
        // short warning when a compartment has no room).
        var choose = Hidden(Ui.Prompt(scene, "Prompt_ChooseBox", canvas, Ui.At(540, ChoosePromptY), "Choose a lunch box", visible: true));
        var tapToOpen = Hidden(Ui.Prompt(scene, "Prompt_TapToOpen", canvas, Ui.At(540, ChoosePromptY), "Tap to open the box"));
        var hold = Hidden(Ui.Prompt(scene, "Prompt_HoldToMove", canvas, Ui.At(540, PackPromptY), row.Tip ?? HoldToMoveHint));
        var noRoom = Ui.Prompt(scene, "Prompt_NoRoom", canvas, Ui.At(540, WarningPromptY), "No room there!", color: Palette.Warning, textColor: Color.White);

        var (sets, byKey, inOrder) = BoxButtons(scene, canvas, row);

        var confirm = Hidden(Ui.ActionButton(scene, "Button_Confirm", canvas, Ui.At(540, 330), "PACK THIS BOX", new Vector2(600, 150)));
        var done = Hidden(Ui.ActionButton(scene, "Button_Done", canvas, Ui.At(540, 150), "DONE", new Vector2(420, 150)));

        var packed = Ui.Panel(scene, "Banner_Packed", canvas, Ui.At(540, 1060), new Vector2(520, 150), Palette.Tick, new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        Ui.Label(scene, "Text", packed.Transform, Vector3.Zero, "Packed!", 80, Color.White, new Vector2(500, 130));
        Sound(packed.GameObject, sounds.Whoosh, 0.6f);
        packed.GameObject.SetActive(false);

        // Skewer bonus offer.
        var skewersPanel = Ui.Panel(scene, "SkewersPanel", canvas, Ui.At(540, 1000), new Vector2(880, 560), Color.White);
        Ui.Label(scene, "Title", skewersPanel.Transform, new Vector3(0, 170, 0), "SKEWER BONUS!", 76, Palette.Action, new Vector2(840, 100));
        Ui.Label(scene, "Text", skewersPanel.Transform, new Vector3(0, 40, 0), "Stick skewers into the packed food", 46, Palette.Ink, new Vector2(840, 80));
        var skewersPlay = Ui.ActionButton(scene, "Button_SkewersPlay", skewersPanel.Transform, new Vector3(0, -150, 0), "PLAY", new Vector2(440, 150));
        Sound(skewersPanel.GameObject, sounds.Whoosh, 0.6f);
        skewersPanel.GameObject.SetActive(false);
        var skewersNoThanks = Hidden(QuietButton(scene, "Button_SkewersNoThanks", canvas, Ui.At(540, 640)));
        var skewersDone = Hidden(Ui.ActionButton(scene, "Button_SkewersDone", canvas, Ui.At(540, 150), "DONE", new Vector2(420, 150)));

        var (end, view, nextLevel, retry) = EndPanel(scene, canvas, sounds, entries);

        GameObject? offer = null, skip = null;
        Button? play = null;
        if (row.Bonus)
        {
            var panel = Ui.Panel(scene, "BonusOffer", canvas, Ui.At(540, 900), new Vector2(880, 620), Color.White);
            Ui.Label(scene, "Title", panel.Transform, new Vector3(0, 200, 0), "BONUS LEVEL!", 84, Palette.Action, new Vector2(840, 110));
            Ui.Label(scene, "Text", panel.Transform, new Vector3(0, 60, 0), "A sweet treat box, just for fun", 46, Palette.Ink, new Vector2(840, 80));
            play = Ui.ActionButton(scene, "Button_BonusPlay", panel.Transform, new Vector3(0, -160, 0), "PLAY", new Vector2(440, 160));
            Sound(panel.GameObject, sounds.Whoosh, 0.6f);
            panel.GameObject.SetActive(false);
            offer = panel.GameObject;
            skip = Hidden(QuietButton(scene, "Button_Skip", canvas, Ui.At(540, 330))).GameObject;
        }

        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall.WithAlpha(0f), Sprite.Rectangle, shadow: false);

        return new LevelInterface
        {
            Canvas = canvas, LevelText = levelText, Checklist = checklist, ChecklistEntries = entries, ChecklistProgress = progress,
            FirstPrompt = first, ChooseBox = choose.GameObject, TapToOpen = tapToOpen.GameObject, HoldToMove = hold.GameObject, NoRoom = noRoom,
            ButtonSets = sets, BoxButtons = byKey, BoxButtonsInOrder = inOrder,
            Confirm = confirm, Done = done, NextLevel = nextLevel, Retry = retry, Packed = packed.GameObject, EndPanel = end, EndView = view,
            SkewersPanel = skewersPanel.GameObject, SkewersPlay = skewersPlay, SkewersNoThanks = skewersNoThanks, SkewersDone = skewersDone,
            BonusOffer = offer, BonusPlay = play, Skip = skip, Fade = fade,
        };
    }

    /// <summary>The order: a row of food icons, each counting its pieces until a tick says it is complete.</summary>
    private static (GameObject Panel, List<RequiredIngredientImage> Entries, List<ChecklistProgress> Progress) Checklist(Scene scene, Transform canvas, LevelRow row)
    {
        // The icons are drawn from models that stay out of the scene's view.
        var icons = scene.CreateObject("Icons");
        var iconModels = new Dictionary<string, GameObject>();
        foreach (var type in row.Checklist.Distinct()) iconModels[type] = FoodItem.IconModel(scene, icons.Transform, type);
        icons.SetActive(false);

        var entries = new List<RequiredIngredientImage>();
        var progresses = new List<ChecklistProgress>();
        var panel = Ui.Panel(scene, "Checklist", canvas, Ui.At(540, 1650), new Vector2(row.Checklist.Count * ChecklistSlot + 50, 210), Color.White.WithAlpha(0.95f));
        if (row.Name is { Length: > 0 } name)
        {
            // Whose order it is: a tag on the card's lower edge.
            var caption = $"{name}'s order";
            var tag = Ui.Panel(scene, "OrderName", panel.Transform, new Vector3(0, -105, 0), new Vector2(80 + caption.Length * 24, 64), Palette.Action,
                new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
            Ui.Label(scene, "Text", tag.Transform, Vector3.Zero, caption, 40, Color.White, new Vector2(60 + caption.Length * 24, 56));
            // The customer's face on the card's top corner: while packing, the camera looks down
            // into the box and the customer behind the counter is out of view.
            float width = row.Checklist.Count * ChecklistSlot + 50;
            var face = Ui.Panel(scene, "OrderFace", panel.Transform, new Vector3(-width / 2f + 6, 100, 0), new Vector2(112, 112), Color.White, Sprite.Circle);
            Ui.Panel(scene, "Portrait", face.Transform, Vector3.Zero, new Vector2(106, 106), Color.White,
                Sprite.FromModel(Customer.Portrait(scene, icons.Transform, row), $"customer {name}"), shadow: false);
        }
        for (int i = 0; i < row.Checklist.Count; i++)
        {
            var type = row.Checklist[i];
            float x = (i - (row.Checklist.Count - 1) / 2f) * ChecklistSlot;
            var icon = Ui.Panel(scene, $"Check_{type}", panel.Transform, new Vector3(x, 12, 0), new Vector2(150, 150), Color.White,
                Sprite.FromModel(iconModels[type], type), shadow: false);
            // The entry's check comes up with the first piece; its tick mark only once the
            // ingredient is complete, and until then the label counts the pieces packed.
            var check = scene.CreateObject("Check", icon.Transform);
            var tick = Ui.TickBadge(scene, "Tick", check.Transform, new Vector3(52, 52, 0), 64);
            check.SetActive(false);
            var entry = icon.GameObject.AddComponent<RequiredIngredientImage>();
            entry._check = check;
            entry._foodType = Enum.Parse<FoodType>(type);
            entries.Add(entry);
            var progress = icon.GameObject.AddComponent<ChecklistProgress>();
            progress._type = entry._foodType;
            progress._pieceSpace = PieceSpace(row, type);
            progress._mark = tick;
            int pieces = PiecesFor(row, type);
            if (pieces > 1)
                progress._count = Ui.Label(scene, "Count", icon.Transform, new Vector3(48, -70, 0), $"0/{pieces}", 44, Palette.Ink, new Vector2(100, 56));
            progresses.Add(progress);
        }
        if (row.Bonus) panel.GameObject.SetActive(false);
        return (panel.GameObject, entries, progresses);
    }

    /// <summary>Box-choice buttons under each box, one set per content switch.</summary>
    private static (List<(ContentType, GameObject)>, Dictionary<string, List<Button>>, List<(Button, int)>) BoxButtons(Scene scene, Transform canvas, LevelRow row)
    {
        var sets = new List<(ContentType, GameObject)>();
        var byKey = new Dictionary<string, List<Button>>();
        var inOrder = new List<(Button, int)>();
        var homes = BoxRig.HomeX(row.Boxes.Count);
        foreach (var set in row.ButtonSets)
        {
            var container = scene.CreateObject($"BoxButtons_{set.ContentType}", canvas);
            var list = new List<Button>();
            foreach (int index in set.Boxes)
            {
                var front = Framing.InView(new Vector3(homes[index - 1], 0, BoxRig.BoxZ - LunchBoxModel.Depth / 2));
                var color = Palette.BoxColor(row.Boxes[index - 1].Color);
                var button = Ui.ActionButton(scene, $"Button_Box_{index}", container.Transform,
                    new Vector3(front.X - 540, front.Y - 960 - 80, 0), "PICK", new Vector2(230, 110), Palette.Shade(color, 0.8f));
                list.Add(button);
                inOrder.Add((button, index));
            }
            container.SetActive(false);
            sets.Add((Enum.Parse<ContentType>(set.ContentType), container));
            byKey[set.ContentType] = list;
        }
        return (sets, byKey, inOrder);
    }

    /// <summary>The end of the level, a celebration: the result in big letters, three big stars
    /// that fill one by one with a bell each, what earned them, what was missing from the order,
    /// a big NEXT button and RETRY beside it.</summary>
    private static (GameObject Panel, EndPanelView View, Button Next, Button Retry) EndPanel(Scene scene, Transform canvas, SoundLibrary sounds, List<RequiredIngredientImage> order)
    {
        var end = Ui.Panel(scene, "EndPanel", canvas, Ui.At(540, 990), new Vector2(960, 1240), Color.White);
        var title = Ui.Label(scene, "Title", end.Transform, new Vector3(0, 480, 0), EndPanelView.WinTitle, 112, Palette.Action, new Vector2(920, 140));
        var subtitle = Ui.Label(scene, "Subtitle", end.Transform, new Vector3(0, 90, 0), "", 48, Palette.Ink, new Vector2(900, 80));
        var view = end.GameObject.AddComponent<EndPanelView>();
        view.Title = title;
        view.Subtitle = subtitle;
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 260 : 200;
            var star = Ui.Panel(scene, $"Star_{i + 1}", end.Transform, new Vector3((i - 1) * 270, i == 1 ? 290 : 250, 0), new Vector2(size, size), EndPanelView.Lit, Sprite.Star);
            view.Stars.Add(star);
        }
        var starSound = end.GameObject.AddComponent<AudioSource>();
        starSound.Volume = 0.7f;
        view.StarSound = starSound;
        view.StarClips.AddRange(sounds.Stars);

        // What the order still wanted, in pictures: shown only when something was missing.
        var missing = Ui.Panel(scene, "Missing", end.Transform, new Vector3(0, -110, 0), new Vector2(820, 260), Palette.Warning.WithAlpha(0.1f), shadow: false);
        Ui.Label(scene, "Label", missing.Transform, new Vector3(0, 85, 0), "MISSING", 46, Palette.Warning, new Vector2(800, 60));
        view.Missing = missing.GameObject;
        view.Order.AddRange(order);
        for (int i = 0; i < order.Count; i++)
        {
            var slot = Ui.Panel(scene, $"Missing_{i + 1}", missing.Transform, new Vector3(0, -30, 0), new Vector2(130, 130), Color.White, Sprite.Rounded, shadow: false);
            view.MissingSlots.Add(slot);
        }
        missing.GameObject.SetActive(false);

        var next = Ui.ActionButton(scene, "Button_NextLevel", end.Transform, new Vector3(130, -430, 0), "NEXT", new Vector2(520, 190));
        var retry = Ui.ActionButton(scene, "Button_Retry", end.Transform, new Vector3(-270, -430, 0), "RETRY", new Vector2(260, 150), Color.White);
        retry.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        Sound(end.GameObject, sounds.Fanfare, 0.8f);
        end.GameObject.SetActive(false);
        return (end.GameObject, view, next, retry);
    }

    // A white "No, thanks" button with ink text.
    private static Button QuietButton(Scene scene, string name, Transform canvas, Vector3 at)
    {
        var button = Ui.ActionButton(scene, name, canvas, at, "No, thanks", new Vector2(380, 110), Color.White);
        button.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        return button;
    }

    private static T Hidden<T>(T element) where T : Component
    {
        element.GameObject.SetActive(false);
        return element;
    }

    // A sound that plays each time its panel comes up.
    private static void Sound(GameObject panel, AudioClip clip, float volume)
    {
        var source = panel.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOnAwake = true;
    }

    /// <summary>How many pieces of a type make the required amount (counted "n/N" on its checklist icon).</summary>
    public static int PiecesFor(LevelRow row, string type)
    {
        int space = PieceSpace(row, type);
        return space > 0 && row.RequiredItemSize % space == 0 ? row.RequiredItemSize / space : 1;
    }

    /// <summary>The space of one piece of a type on the level's table.</summary>
    public static int PieceSpace(LevelRow row, string type)
    {
        var first = row.Table.FirstOrDefault(t => t.Type == type);
        return first == null ? row.RequiredItemSize : first.Space ?? FoodCatalog.Get(type).Space;
    }
}
