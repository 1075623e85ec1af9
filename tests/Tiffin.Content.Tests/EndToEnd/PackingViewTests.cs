/*
 * Opens box 1 in three levels and checks the layout by projecting world points through the level's
 * camera into reference screen coordinates. There y grows upwards, so food below the box has a
 * smaller y than the box's lower edge. Rectangles are held as a Vector4 of minimum and maximum
 * corners, which ScreenRect builds and Overlap compares.
 */
using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>While packing, the open box fills most of the view, the plates lie in view below it,
/// and no prompt covers it.</summary>
[Collection("Statics")]
public sealed class PackingViewTests
{
    public static TheoryData<string> Levels() => new() { LevelTable.StartScene, "lvl 2", "lvl 6" };

    // The box's rectangle on the reference screen (x0, y0, x1, y1), from its body's bounds.
    private static Vector4 ScreenRect(LevelPlayer p, GameObject go)
    {
        var b = go.GetComponent<Collider>()!.Bounds;
        var cam = p.State.Camera!;
        // Starting from the extreme values, the first corner sets all four limits and the other
        // seven can widen them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var x in new[] { b.Min.X, b.Max.X })
        foreach (var y in new[] { b.Min.Y, b.Min.Y + 0.26f })
        foreach (var z in new[] { b.Min.Z, b.Max.Z })
        {
            var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
            var r = p.Runtime.Screen.ToReference(new Vector2(s.X, s.Y));
            x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y); x1 = MathF.Max(x1, r.X); y1 = MathF.Max(y1, r.Y);
        }
        return new Vector4(x0, y0, x1, y1);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge don't overlap.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    [Theory, MemberData(nameof(Levels))]
    public void The_open_box_fills_most_of_the_width_with_the_food_in_view_below_it_and_uncovered(string level)
    {
        var p = new LevelPlayer(level);
        p.OpenBox(1);
        var box = ScreenRect(p, p.State.ChosenBox!.Transform.Find("Body_1")!.GameObject);
        // With a reference width of 1080 the box has to span at least 648.
        Assert.True((box.Z - box.X) / Screen.ReferenceWidth >= 0.6f, $"the box spans {box.X:0}..{box.Z:0} of 1080");
        Assert.InRange(box.X, 0f, Screen.ReferenceWidth);
        Assert.InRange(box.Z, 0f, Screen.ReferenceWidth);

        var cam = p.State.Camera!;
        foreach (var food in p.State.TableFood.Where(f => f.GameObject.ActiveInHierarchy))
        {
            var s = p.Runtime.Screen.ToReference(new Vector2(cam.WorldToScreenPoint(food.Transform.Position).X, cam.WorldToScreenPoint(food.Transform.Position).Y));
            Assert.InRange(s.X, 30f, Screen.ReferenceWidth - 30f);
            Assert.InRange(s.Y, 200f, box.Y);
        }

        // Every prompt and the order card stay off the box.
        var canvas = p.State.Named("Canvas")!;
        foreach (var name in new[] { "Prompt_HoldToMove", "Prompt_NoRoom", "Checklist", "LevelLabel" })
        {
            var r = p.State.Named(name)!.GetComponent<UIElement>()!.CanvasRect;
            // CanvasRect holds a position and a size, so the size is added on to get the corners
            // that Overlap expects: 100 wide at x 40 ends at 140.
            var rect = new Vector4(r.X, r.Y, r.X + r.Z, r.Y + r.W);
            Assert.False(Overlap(rect, box), $"{name} at {rect} covers the box at {box}");
        }
    }
}
