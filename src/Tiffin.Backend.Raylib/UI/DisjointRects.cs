namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// The window pixels a branch of the interface covers, as a few rectangles that never overlap:
/// each shape or line of text adds its box, snapped outwards to whole pixels, and boxes that
/// overlap become one. A texture of the branch is then blended only over these rectangles, each
/// pixel once (blending an overlap twice would darken it), and not over the empty screen around.
/// </summary>
internal sealed class DisjointRects
{
    private readonly List<(int X0, int Y0, int X1, int Y1)> _rects = new();

    /// <summary>The rectangles, [x0, x1) × [y0, y1) in window pixels.</summary>
    public IReadOnlyList<(int X0, int Y0, int X1, int Y1)> Items => _rects;

    public void Clear() => _rects.Clear();

    /// <summary>Adds the box from (x0, y0) to (x1, y1), merging it with every box it overlaps.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        if (!(x1 > x0 && y1 > y0)) return; // empty, or NaN
        var r = ((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
        for (int i = 0; i < _rects.Count; i++)
        {
            var e = _rects[i];
            if (e.X0 < r.Item3 && r.Item1 < e.X1 && e.Y0 < r.Item4 && r.Item2 < e.Y1)
            {
                // The union may now overlap boxes checked before: start over with it.
                r = (Math.Min(r.Item1, e.X0), Math.Min(r.Item2, e.Y0), Math.Max(r.Item3, e.X1), Math.Max(r.Item4, e.Y1));
                _rects.RemoveAt(i);
                i = -1;
            }
        }
        _rects.Add(r);
    }

    /// <summary>Cuts every rectangle to the one given, dropping those left empty.</summary>
    public void ClipTo(int x0, int y0, int x1, int y1)
    {
        for (int i = _rects.Count - 1; i >= 0; i--)
        {
            var e = _rects[i];
            var c = (Math.Max(e.X0, x0), Math.Max(e.Y0, y0), Math.Min(e.X1, x1), Math.Min(e.Y1, y1));
            if (c.Item3 <= c.Item1 || c.Item4 <= c.Item2) _rects.RemoveAt(i);
            else _rects[i] = c;
        }
    }

    /// <summary>The box around all the rectangles (zero size when there are none).</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds
    {
        get
        {
            if (_rects.Count == 0) return (0, 0, 0, 0);
            var b = _rects[0];
            foreach (var e in _rects) b = (Math.Min(b.X0, e.X0), Math.Min(b.Y0, e.Y0), Math.Max(b.X1, e.X1), Math.Max(b.Y1, e.Y1));
            return b;
        }
    }
}
