using System.Text.Json;
using System.Text.Json.Nodes;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The best result of every level played, kept beside the progress in the same store (so it
/// survives whatever the progress survives) under its own key, as a small JSON object of level
/// scene names to stars (1 to 3). A value that cannot be read counts as no record at all, and is
/// replaced by the next result; it never stops the game.
/// </summary>
public static class BestStars
{
    public const string Key = "stars";
    public const int Most = 3;

    /// <summary>The best stars recorded for a level scene, 0 when it has none.</summary>
    public static int Get(KeyValueStore store, string scene) => All(store).GetValueOrDefault(scene);

    /// <summary>Every level scene with a recorded result.</summary>
    public static Dictionary<string, int> All(KeyValueStore store)
    {
        var best = new Dictionary<string, int>(StringComparer.Ordinal);
        var text = store.GetString(Key, "");
        if (text.Length == 0) return best;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject map) return best;
            foreach (var (scene, value) in map)
                if (value is JsonValue v && v.TryGetValue(out int stars) && stars is >= 1 and <= Most) best[scene] = stars;
        }
        catch (JsonException) { }
        return best;
    }

    /// <summary>Keeps <paramref name="stars"/> for the level when it beats the recorded best; true when it did.</summary>
    public static bool Record(KeyValueStore store, string scene, int stars)
    {
        stars = Math.Clamp(stars, 1, Most);
        var best = All(store);
        if (best.GetValueOrDefault(scene) >= stars) return false;
        best[scene] = stars;
        var map = new JsonObject();
        foreach (var (name, value) in best.OrderBy(p => p.Key, StringComparer.Ordinal)) map[name] = value;
        store.SetString(Key, map.ToJsonString());
        return true;
    }
}
