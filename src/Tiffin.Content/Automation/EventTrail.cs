using System.Collections;

namespace Tiffin.Content.Automation;

/// <summary>
/// Lines of what happened, oldest first. Given a limit it keeps only the latest ones (at least half
/// the limit), dropping the oldest in halves so each line costs the same however long the run; a
/// session of hours then keeps a few kilobytes of it instead of piling it up.
/// </summary>
public sealed class EventTrail : IReadOnlyList<string>
{
    private readonly List<string> _lines = new();
    private readonly int? _limit;

    /// <param name="limit">How many lines it keeps at most; null keeps them all.</param>
    public EventTrail(int? limit = null)
    {
        if (limit < 2) throw new ArgumentOutOfRangeException(nameof(limit), limit, "a trail keeps at least two lines");
        _limit = limit;
    }

    public void Add(string line)
    {
        if (_limit is { } limit && _lines.Count >= limit) _lines.RemoveRange(0, _lines.Count - limit / 2);
        _lines.Add(line);
    }

    public int Count => _lines.Count;
    public string this[int index] => _lines[index];
    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
