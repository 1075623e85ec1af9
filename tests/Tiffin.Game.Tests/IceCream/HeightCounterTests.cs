/*
 * Checks that HeightCounter reports one total when Recalculate is called, made of the world
 * heights of the colliders under _parent without the transforms listed in _redundant.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

public sealed class HeightCounterTests
{
    [Fact]
    public void The_height_is_the_sum_of_the_childrens_collider_heights_leaving_out_the_listed_ones()
    {
        HeightCounter counter = null!;
        var f = new Fixture(s =>
        {
            var stack = s.CreateObject("Stack");
            var heights = new[] { 0.2f, 0.5f, 1f };
            var children = new List<Transform>();
            for (int i = 0; i < heights.Length; i++)
            {
                var child = stack.CreateChild($"Layer{i}");
                child.Transform.LocalPosition = new Vector3(0f, i, 0f);
                child.AddComponent<BoxCollider>().Size = new Vector3(1f, heights[i], 1f);
                children.Add(child.Transform);
            }
            // A scaled layer counts at its world height.
            children[1].LocalScale = new Vector3(1f, 2f, 1f);
            counter = s.CreateObject("Counter").AddComponent<HeightCounter>();
            counter._parent = stack.Transform;
            counter._redundant = [children[2]];
        });
        var sums = new List<float>();
        counter.OnHeightChanged += sums.Add;
        counter.Recalculate();
        Assert.Single(sums);
        // Layer0 gives 0.2, Layer1 gives 0.5 × 2 = 1 through its scale, and Layer2 with height 1
        // is listed as redundant. Ignoring the scale would give 0.7, and counting all three layers
        // would give 2.2.
        Assert.Equal(0.2f + 1f, sums[0], 4);
    }
}
