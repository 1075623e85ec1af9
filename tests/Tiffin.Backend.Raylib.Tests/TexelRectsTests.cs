using Tiffin.Backend.Raylib.Rendering;

namespace Tiffin.Backend.Raylib.Tests;

public class TexelRectsTests
{
    private static bool Covers(IEnumerable<TexelRect> rects, int x, int y) =>
        rects.Any(r => x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H);

    private static void AssertCoversAll(List<TexelRect> before, List<TexelRect> after)
    {
        foreach (var r in before)
            for (int x = r.X; x < r.X + r.W; x++)
                for (int y = r.Y; y < r.Y + r.H; y++)
                    Assert.True(Covers(after, x, y), $"texel {x},{y} of {r} is lost");
    }

    public static TheoryData<TexelRect[], int> Cases => new()
    {
        // The customer and a fruit far apart: two rectangles, not one across the gap.
        { [new(10, 10, 20, 30), new(200, 150, 8, 8)], 2 },
        // A fruit held in front of the customer: one rectangle.
        { [new(10, 10, 20, 30), new(15, 15, 5, 5)], 1 },
        // Two halves of one block side by side: one rectangle, no texel added.
        { [new(0, 0, 10, 10), new(10, 0, 10, 10)], 1 },
        // Empty ones are dropped.
        { [new(0, 0, 0, 10), new(5, 5, 3, -1), new(40, 40, 2, 2)], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Merging_keeps_far_rectangles_apart_and_joins_overlapping_ones(TexelRect[] input, int expected)
    {
        var rects = input.ToList();
        TexelRects.Merge(rects);
        Assert.Equal(expected, rects.Count);
        AssertCoversAll(input.Where(r => !r.IsEmpty).ToList(), rects);
    }

    [Fact]
    public void Many_scattered_rectangles_are_cut_down_to_a_few_that_still_cover_them()
    {
        var rng = new Random(7);
        var input = Enumerable.Range(0, 40).Select(_ => new TexelRect(rng.Next(0, 300), rng.Next(0, 300), rng.Next(1, 12), rng.Next(1, 12))).ToList();
        var rects = input.ToList();
        TexelRects.Merge(rects);
        Assert.InRange(rects.Count, 1, TexelRects.Most);
        AssertCoversAll(input, rects);
    }
}
