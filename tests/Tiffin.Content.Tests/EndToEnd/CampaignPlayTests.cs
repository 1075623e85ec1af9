/*
 * Runs the shipped campaign from its start scene in a single HeadlessRun and compares the JSON
 * report with the level table. The table's campaign order sets both the number of levels to play
 * and the scenes expected, while a scene-loaded handler collects the mini-games entered on the
 * way. Finish comes before the report is read.
 */
using System.Text.Json;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>The whole campaign played by autoplay in one headless run, from a new player's start.</summary>
[Collection("Statics")]
public sealed class CampaignPlayTests
{
    [Fact]
    public void Autoplay_plays_every_level_in_order_with_three_stars_through_every_mini_game()
    {
        var road = LevelTable.Shipped.CampaignOrder();
        using var run = new HeadlessRun(LevelTable.StartScene, levels: road.Count, report: "campaign.json");
        var entered = new HashSet<string>();
        // A set, because a mini-game may be entered for several levels; scenes that belong to no
        // mini-game are passed over.
        run.Runtime.Scenes.SceneLoaded += s => { if (MinigameModules.ForScene(s.Name) is { } m) entered.Add(m.Name); };
        Assert.True(run.Play(200_000), "the campaign was not finished");
        run.Content.Finish();

        using var doc = JsonDocument.Parse(File.ReadAllText(run.ReportPath!));
        var levels = doc.RootElement.GetProperty("levels").EnumerateArray().ToList();
        // Compares whole sequences, so a skipped, repeated or swapped level fails here.
        Assert.Equal(road.Select(r => r.Scene), levels.Select(l => l.GetProperty("scene").GetString()));
        Assert.All(levels, l => Assert.True(l.GetProperty("win").GetBoolean() && l.GetProperty("stars").GetInt32() == 3,
            $"{l.GetProperty("scene")}: win {l.GetProperty("win")}, stars {l.GetProperty("stars")}"));
        var dishes = levels.SelectMany(l => l.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!)).ToHashSet();
        Assert.True(dishes.Count >= 7, $"dishes handed back: {string.Join(", ", dishes)}");
        Assert.Equal(MinigameModules.All.Select(m => m.Name).Order(), entered.Order());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }
}
