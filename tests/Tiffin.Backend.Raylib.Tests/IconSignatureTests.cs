/*
 * Checks that an icon signature follows how a model looks, not where it stands or which runtime
 * owns it. Both tests build a small two-part model through one helper, pass its root to
 * IconSignature.Of and compare the results. The two meshes are static and shared by all the
 * models, so the geometry itself never accounts for a difference.
 */
using System.Numerics;
using Tiffin.Backend.Raylib.UI;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class IconSignatureTests
{
    private static readonly Mesh Body = Primitives.Sphere(0.5f, 12, 8);
    private static readonly Mesh Leaf = Primitives.Box(0.2f, 0.02f, 0.1f);

    /// <summary>An apple-like model: a body and a leaf on a child, placed somewhere in the world.</summary>
    private static GameObject Model(Runtime runtime, Vector3 at, Color body, bool leafShown = true, float leafTilt = 20f)
    {
        var root = runtime.CreateObject("apple");
        root.Transform.Position = at;
        root.AddComponent<MeshFilter>().SharedMesh = Body;
        root.AddComponent<MeshRenderer>().Material = new Material(body);
        var leaf = runtime.CreateObject("leaf");
        // Parented without keeping the world pose, so the local values below are relative to the
        // body and moving the root carries the leaf along.
        leaf.Transform.SetParent(root.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0.1f, 0.5f, 0);
        leaf.Transform.LocalRotation = MathX.Euler(0, 0, leafTilt);
        leaf.AddComponent<MeshFilter>().SharedMesh = Leaf;
        leaf.AddComponent<MeshRenderer>().Material = new Material(Color.FromHex("#4CAF50"));
        leaf.SetActive(leafShown);
        return root;
    }

    [Fact]
    public void The_same_food_anywhere_in_any_scene_has_one_signature()
    {
        var red = Color.FromHex("#D32F2F");
        var first = new Runtime(new RuntimeOptions { Strict = true });
        var second = new Runtime(new RuntimeOptions { Strict = true });
        var a = IconSignature.Of(Model(first, new Vector3(0, 0, 0), red));
        var b = IconSignature.Of(Model(second, new Vector3(3.7f, 1.1f, -2.3f), red));
        Assert.Equal(a, b);
        // Equal values must also hash alike, or a signature used as a dictionary key would miss
        // its match.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("hidden leaf")]
    [InlineData("leaf turned")]
    public void A_model_that_looks_different_has_another_signature(string change)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var red = Color.FromHex("#D32F2F");
        var plain = IconSignature.Of(Model(runtime, Vector3.Zero, red));
        // Each arm changes one thing against the plain model; the default arm serves "leaf
        // turned", with 35 degrees in place of 20.
        var other = change switch
        {
            "colour" => IconSignature.Of(Model(runtime, Vector3.Zero, Color.FromHex("#8BC34A"))),
            "hidden leaf" => IconSignature.Of(Model(runtime, Vector3.Zero, red, leafShown: false)),
            _ => IconSignature.Of(Model(runtime, Vector3.Zero, red, leafTilt: 35f)),
        };
        Assert.NotEqual(plain, other);
    }
}
