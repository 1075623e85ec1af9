using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The levels of the game as shipped data (levels.json, embedded in this assembly): one row per
/// level scene. The level scene builder makes each scene from its row.
/// </summary>
public sealed class LevelTable
{
    public const string StartScene = ProgressLoader.StartScene;
    public const string ResourceName = "Tiffin.Content.Levels.levels.json";

    public List<LevelRow> Levels { get; init; } = new();

    public LevelRow? Find(string scene) => Levels.FirstOrDefault(l => l.Scene == scene);

    /// <summary>
    /// The levels in the order a player meets them: the road of next levels from the start scene up
    /// to where it turns back on itself, each bonus level right after the level that offers it, then
    /// any row the road does not reach.
    /// </summary>
    public IReadOnlyList<LevelRow> CampaignOrder()
    {
        var order = new List<LevelRow>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string? scene)
        {
            if (scene == null || Find(scene) is not { } row || !seen.Add(scene)) return;
            order.Add(row);
            if (row.BonusLevel != null) Add(row.BonusLevel);
        }
        for (var row = Find(StartScene); row != null && !seen.Contains(row.Scene); row = Find(row.NextLevel))
            Add(row.Scene);
        foreach (var row in Levels) Add(row.Scene);
        return order;
    }

    public LevelRow this[string scene] => Find(scene) ?? throw new KeyNotFoundException($"no level row for scene \"{scene}\"");

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static LevelTable? _shipped;

    /// <summary>The table shipped with the game (read once).</summary>
    public static LevelTable Shipped => _shipped ??= LoadShipped();

    public static LevelTable LoadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"resource {ResourceName} is missing from the build");
        return Parse(stream);
    }

    public static LevelTable Parse(Stream json) =>
        JsonSerializer.Deserialize<LevelTable>(json, Options) ?? throw new InvalidDataException("the level table is empty");

    public static LevelTable Parse(string json) =>
        JsonSerializer.Deserialize<LevelTable>(json, Options) ?? throw new InvalidDataException("the level table is empty");
}

/// <summary>One level scene.</summary>
public sealed class LevelRow
{
    /// <summary>The scene's name ("lvl 1 (Main)" for the start scene).</summary>
    public string Scene { get; init; } = "";
    /// <summary>"Girl" or "Boy".</summary>
    public string Customer { get; init; } = "Girl";
    public CustomerLook Look { get; init; } = new();
    /// <summary>The customer's name, on the order card.</summary>
    public string? Name { get; init; }
    /// <summary>The hint that follows the box's opening, where the level brings something new
    /// (a drink slot, skewers, a dish to cook); the usual drag hint otherwise.</summary>
    public string? Tip { get; init; }
    /// <summary>A bonus level: an offer comes up after the walk-in and play opens only from it.</summary>
    public bool Bonus { get; init; }
    /// <summary>Seconds after the level begins before the skip text of a bonus offer shows.</summary>
    public float SkipDelay { get; init; } = 2f;
    /// <summary>The level the skip text leads to (bonus levels).</summary>
    public string? SkipTo { get; init; }
    public List<BoxRow> Boxes { get; init; } = new();
    /// <summary>Sets of box-choice buttons, each selected by a content switch of the variant.</summary>
    public List<ButtonSetRow> ButtonSets { get; init; } = new();
    /// <summary>The food lying on the table.</summary>
    public List<TableItemRow> Table { get; init; } = new();
    /// <summary>The ingredients the order asks for, in checklist order (food type names).</summary>
    public List<string> Checklist { get; init; } = new();
    /// <summary>The space total of one type that completes that ingredient.</summary>
    public int RequiredItemSize { get; init; } = 2;
    /// <summary>How many compartments must hold food before Done is offered.</summary>
    public int DoneCount { get; init; } = 2;
    /// <summary>The variant bundle; the first "Control" entry is the one played.</summary>
    public List<TestRow> Tests { get; init; } = new();
    public string NextLevel { get; init; } = "";
    /// <summary>The next level when the variant carries the bonus switch.</summary>
    public string? BonusLevel { get; init; }
    /// <summary>Plates pin the food that lands on them; a tap on a plate frees it.</summary>
    public bool FreezingPlates { get; init; }
    /// <summary>Pressed food shows a see-through copy where it would land.</summary>
    public bool FallPrediction { get; init; } = true;
    /// <summary>Skewers of the bonus after the box closes.</summary>
    public int Skewers { get; init; } = 6;
    /// <summary>Mini-game scenes this level can load from a cooking button.</summary>
    public List<CookingRow> Cooking { get; init; } = new();
}

public sealed class CustomerLook
{
    public string Shirt { get; init; } = "#7FB8F2";
    public string Hair { get; init; } = "#5A3A22";
    public string Skin { get; init; } = "#F2C9A0";
    public string Trousers { get; init; } = "#4F5D75";
}

/// <summary>A lunch box: its colour and its compartments, in columns from left to right.</summary>
public sealed class BoxRow
{
    public string Color { get; init; } = "mint";
    public List<ColumnRow> Columns { get; init; } = new();

    public IEnumerable<CompartmentRow> Compartments => Columns.SelectMany(c => c.Cells);
}

/// <summary>A column of compartments stacked from the front of the box to the back.</summary>
public sealed class ColumnRow
{
    /// <summary>Relative width among the box's columns.</summary>
    public float Width { get; init; } = 1f;
    public List<CompartmentRow> Cells { get; init; } = new();
}

public sealed class CompartmentRow
{
    /// <summary>"Huge" takes items of either size, "Small" only small ones.</summary>
    public string Size { get; init; } = "Huge";
    /// <summary>Capacity in space units.</summary>
    public int MaxSize { get; init; } = 4;
    /// <summary>A slot for a drink or a row of flat snacks.</summary>
    public bool Special { get; init; }
    /// <summary>Relative depth within its column.</summary>
    public float Depth { get; init; } = 1f;
}

public sealed class ButtonSetRow
{
    /// <summary>The content switch that selects this set ("Bonus", "Skewers", "ReleaseInter20", …).</summary>
    public string ContentType { get; init; } = "";
    /// <summary>The boxes offered, by 1-based index into the row's boxes.</summary>
    public List<int> Boxes { get; init; } = new();
}

public sealed class TableItemRow
{
    public string Type { get; init; } = "";
    public int Count { get; init; } = 1;
    /// <summary>"Small" or "Huge"; the food's usual size when absent.</summary>
    public string? Size { get; init; }
    /// <summary>Capacity units taken in a compartment; the food's usual space when absent.</summary>
    public int? Space { get; init; }
}

public sealed class TestRow
{
    /// <summary>"Control", "ReleaseInter25" or "Skewers".</summary>
    public string Type { get; init; } = "Control";
    public List<string> Attributes { get; init; } = new();
}

public sealed class CookingRow
{
    /// <summary>The mini-game scene its button loads.</summary>
    public string Scene { get; init; } = "";
    /// <summary>The dish it hands back (a food type name).</summary>
    public string Dish { get; init; } = "";
    /// <summary>In a mini-game that opens with a choice of container (the rice forms), the one the
    /// order asks for, from 1; 0 when any will do. The station shows it and autoplay picks it.</summary>
    public int Container { get; init; }
}
