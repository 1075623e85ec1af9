using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Levels;

/// <summary>
/// Asks, one a frame, for the pictures every level's order card shows (its customer's face and
/// its foods) to be drawn ahead. A level that loads then finds its icons drawn, instead of drawing
/// four or five of them in its first frame. The models are the order card's own (made by the
/// same prefabs, so they look alike to the picture cache) and are kept, hidden, across loads.
/// </summary>
public sealed class LevelIconsAhead
{
    private readonly Runtime _runtime;
    private readonly List<Func<Scene, Transform, GameObject>> _models = new();
    private GameObject? _holder;
    private int _next;

    public LevelIconsAhead(Runtime runtime, LevelTable table)
    {
        _runtime = runtime;
        var foods = new HashSet<string>(StringComparer.Ordinal);
        var faces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in table.Levels)
        {
            if (row.Name is { Length: > 0 } && faces.Add($"{row.Customer} {row.Look.Skin} {row.Look.Hair}"))
                _models.Add((scene, parent) => Customer.Portrait(scene, parent, row));
            foreach (var type in row.Checklist)
                if (foods.Add(type)) _models.Add((scene, parent) => FoodItem.IconModel(scene, parent, type));
        }
    }

    /// <summary>Pictures asked for so far, and in all.</summary>
    public int Asked => _next;
    public int Count => _models.Count;

    /// <summary>The models asked for so far (hidden, kept across loads).</summary>
    public Transform? Holder => _holder?.Transform;

    /// <summary>Makes the next model and asks for its picture; nothing while no scene is loaded.</summary>
    public void Step()
    {
        if (_next >= _models.Count) return;
        if (_holder == null || _holder.IsDestroyed)
        {
            if (_runtime.Scenes.ActiveScene is not { IsLoaded: true } scene) return;
            _holder = scene.CreateObject("Icons ahead");
            _holder.SetActive(false);
            _runtime.Scenes.DontDestroyOnLoad(_holder);
        }
        var model = _models[_next++](_holder.Scene!, _holder.Transform);
        _runtime.UI.DrawPictureAhead(model);
    }
}
