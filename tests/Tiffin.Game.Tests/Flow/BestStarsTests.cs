/*
 * Tests `BestStars`, which keeps the best rating of each level as one JSON text under a single key
 * of a `KeyValueStore`. Ratings go in through `Record` and come back through `Get` or `All`, where
 * 0 means that a level has no result.
 */
using Tiffin.Engine;

namespace Tiffin.Game.Tests.Flow;

public sealed class BestStarsTests
{
    /// <summary>
    /// A rating is kept within 1 to 3, so 0 is stored as 1 and 9 as 3. A lower result never
    /// replaces a higher one: 1, 3, 2 ends at 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1, 3, 2 }, 3)]
    [InlineData(new[] { 3, 1 }, 3)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 9 }, 3)]
    public void A_level_keeps_its_best_rating(int[] results, int best)
    {
        var store = new KeyValueStore(null, new Log());
        foreach (var stars in results) BestStars.Record(store, "lvl 2", stars);
        Assert.Equal(best, BestStars.Get(store, "lvl 2"));
        Assert.Equal(0, BestStars.Get(store, "lvl 3"));
    }

    /// <summary>
    /// The cases are broken JSON, an array in place of an object, a rating that is text, and
    /// numbers above and below the valid range. Each must read as 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"lvl 2\": \"three\"}")]
    [InlineData("{\"lvl 2\": 7}")]
    [InlineData("{\"lvl 2\": -1}")]
    public void An_unreadable_record_counts_as_none_and_gives_way_to_the_next_result(string stored)
    {
        var store = new KeyValueStore(null, new Log());
        store.SetString(BestStars.Key, stored);
        Assert.Equal(0, BestStars.Get(store, "lvl 2"));
        // `Record` must be able to write over the bad text, or one damaged value would block
        // results for good.
        Assert.True(BestStars.Record(store, "lvl 2", 2));
        Assert.Equal(2, BestStars.Get(store, "lvl 2"));
    }

    [Fact]
    public void Results_are_on_disk_for_the_next_run_and_leave_the_progress_keys_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tiffin-stars-{Guid.NewGuid():N}");
        try
        {
            var store = new KeyValueStore(dir, new Log());
            store.SetInt(ProgressLoader.LevelKey, 4);
            store.SetString(ProgressLoader.SceneKey, "lvl 4");
            BestStars.Record(store, "lvl 2", 3);
            BestStars.Record(store, "lvl 3 Bonus", 1);

            // A second store on the same directory can only know what has reached the disk, and
            // the test calls no save of its own.
            var next = new KeyValueStore(dir, new Log());
            Assert.Equal(new Dictionary<string, int> { ["lvl 2"] = 3, ["lvl 3 Bonus"] = 1 }, BestStars.All(next));
            Assert.Equal((4, "lvl 4"), (next.GetInt(ProgressLoader.LevelKey), next.GetString(ProgressLoader.SceneKey)));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
