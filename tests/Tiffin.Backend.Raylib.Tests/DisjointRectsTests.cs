/*
 * Checks the set of pixel rectangles that DisjointRects builds from added boxes. Overlapping boxes
 * merge into their common bounds, boxes that only touch stay separate, and clipping trims or
 * removes what lies outside. Fixed cases pin the exact results, and a random test checks the
 * general rules through Overlap.
 */
using Tiffin.Backend.Raylib.UI;

namespace Tiffin.Backend.Raylib.Tests;

public class DisjointRectsTests
{
    [Fact]
    public void Overlapping_boxes_become_one_even_when_joined_by_a_later_box()
    {
        var rects = new DisjointRects();
        rects.Add(0, 0, 10, 10);
        rects.Add(30, 0, 40, 10);
        Assert.Equal(2, rects.Items.Count);
        // It spans x 5 to 35 and so meets both boxes; the result is the bounds of all three.
        rects.Add(5, 2, 35, 4); // a bar across both
        Assert.Equal([(0, 0, 40, 10)], rects.Items);
    }

    [Fact]
    public void Boxes_snap_outwards_to_whole_pixels_and_boxes_that_only_touch_stay_apart()
    {
        var rects = new DisjointRects();
        // The lower edges round down to 0 and the upper edges, 9.2 and 9.9, round up to 10, which
        // makes this box touch the next one at x = 10.
        rects.Add(0.5f, 0.5f, 9.2f, 9.9f);
        rects.Add(10, 0, 20, 10);
        rects.Add(5, 5, 5, 8); // no area
        Assert.Equal([(0, 0, 10, 10), (10, 0, 20, 10)], rects.Items);
    }

    [Fact]
    public void Any_boxes_end_up_covered_once_by_rectangles_that_never_overlap()
    {
        // The fixed seed repeats the same boxes on each run, so a failure can be reproduced.
        var random = new Random(16);
        for (int round = 0; round < 50; round++)
        {
            var rects = new DisjointRects();
            var boxes = new List<(int, int, int, int)>();
            for (int i = 0; i < 12; i++)
            {
                int x = random.Next(0, 100), y = random.Next(0, 100);
                // The upper bound of Next is exclusive, so sides are 1 to 29 and no box is empty.
                var box = (x, y, x + random.Next(1, 30), y + random.Next(1, 30));
                boxes.Add(box);
                rects.Add(box.Item1, box.Item2, box.Item3, box.Item4);
            }
            var items = rects.Items;
            for (int i = 0; i < items.Count; i++)
                for (int j = i + 1; j < items.Count; j++)
                    Assert.False(Overlap(items[i], items[j]), $"{items[i]} overlaps {items[j]}");
            // Each box must lie wholly inside a single rectangle, not be pieced together from
            // several.
            foreach (var box in boxes)
                Assert.Contains(items, r => r.X0 <= box.Item1 && r.Y0 <= box.Item2 && r.X1 >= box.Item3 && r.Y1 >= box.Item4);
        }
    }

    [Fact]
    public void Clipping_to_the_viewport_cuts_and_drops_rectangles()
    {
        var rects = new DisjointRects();
        rects.Add(-20, 10, 30, 20);   // reaches past the left edge
        rects.Add(200, 10, 220, 20);  // wholly right of it
        rects.ClipTo(0, 0, 100, 100);
        Assert.Equal([(0, 10, 30, 20)], rects.Items);
        Assert.Equal((0, 10, 30, 20), rects.Bounds);
    }

    /// <summary>
    /// Strict comparisons make a shared edge no overlap: 0 to 10 and 10 to 20 are apart.
    /// </summary>
    private static bool Overlap((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
