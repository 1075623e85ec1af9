namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>A rectangle of shadow-map texels or of viewport pixels.</summary>
public readonly record struct TexelRect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;
    public long Area => IsEmpty ? 0 : (long)W * H;

    public TexelRect Union(TexelRect o)
    {
        if (o.IsEmpty) return this;
        if (IsEmpty) return o;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new TexelRect(x0, y0, Math.Max(X + W, o.X + o.W) - x0, Math.Max(Y + H, o.Y + o.H) - y0);
    }
}

/// <summary>
/// The few rectangles that cover what moving shadows touch. Casters far apart (the customer and a
/// fruit on the table) keep rectangles of their own instead of one that spans the gap between them.
/// </summary>
public static class TexelRects
{
    /// <summary>Rectangles kept at most after merging.</summary>
    public const int Most = 8;

    /// <summary>
    /// Joins, in one sweep, every rectangle that overlaps one kept before it into that one (a cheap
    /// first pass before <see cref="Merge"/>, whose cost grows with the cube of the count). Empty
    /// rectangles are dropped. Every texel covered before is covered after.
    /// </summary>
    public static void Absorb(List<TexelRect> rects)
    {
        int kept = 0;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.IsEmpty) continue;
            int into = -1;
            for (int j = 0; j < kept; j++)
                if (Overlap(rects[j], r)) { into = j; break; }
            if (into >= 0) rects[into] = rects[into].Union(r);
            else rects[kept++] = r;
        }
        rects.RemoveRange(kept, rects.Count - kept);
    }

    /// <summary>Whether two rectangles share a texel.</summary>
    public static bool Overlap(TexelRect a, TexelRect b) =>
        !a.IsEmpty && !b.IsEmpty && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// Joins rectangles in place, the pair whose joint rectangle adds the least area first, while
    /// joining adds no area (they overlap enough) or more than <paramref name="most"/> remain.
    /// Empty rectangles are dropped. Every texel covered before is covered after.
    /// </summary>
    public static void Merge(List<TexelRect> rects, int most = Most)
    {
        rects.RemoveAll(r => r.IsEmpty);
        while (rects.Count > 1)
        {
            int bi = -1, bj = -1;
            long best = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long added = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (added < best) { best = added; bi = i; bj = j; }
                }
            if (best > 0 && rects.Count <= most) break;
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
    }
}
