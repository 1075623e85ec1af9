using System.Numerics;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class LevelOfDetailTests
{
    private const int Height = 960;
    // A camera at the origin looking along +z with a 60 degree view: one world unit at distance d
    // is Height / (2 d tan 30) pixels high.
    private static readonly Matrix4x4 Perspective = Conventions.Perspective(60f, 540f / Height, 0.3f, 100f);
    private static readonly float Focal = 1f / MathF.Tan(30f * MathF.PI / 180f);

    // A box whose diagonal is one unit, placed so that it appears `pixels` across.
    private static Bounds Seen(float pixels) => new(new Vector3(0.3f, -0.2f, 0.5f * Focal * Height / pixels), new Vector3(1f / MathF.Sqrt(3f)));

    public static TheoryData<Bounds, bool, float> Sizes => new()
    {
        // A unit diagonal ten units away: 1 / (2 * 10 * tan 30) of the height.
        { new Bounds(new Vector3(0, 0, 10), new Vector3(1f / MathF.Sqrt(3f))), false, Height * Focal / 20f },
        // Twice as far, half the size; off the axis it is measured by its distance in front of the camera.
        { new Bounds(new Vector3(0, 0, 20), new Vector3(1f / MathF.Sqrt(3f))), false, Height * Focal / 40f },
        { new Bounds(new Vector3(4, -3, 20), new Vector3(1f / MathF.Sqrt(3f))), false, Height * Focal / 40f },
        // Orthographic: the size does not change with distance (half height 5 units: 96 pixels a unit).
        { new Bounds(new Vector3(1, 2, 40), new Vector3(2f / MathF.Sqrt(3f))), true, 2f * Height / 10f },
        // Reaching the eye or behind it: as large as anything gets.
        { new Bounds(new Vector3(0, 0, 0.2f), new Vector3(1f)), false, float.PositiveInfinity },
        { new Bounds(new Vector3(0, 0, -5), new Vector3(1f)), false, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Size_on_screen_is_the_diagonal_of_the_bounds_in_viewport_pixels(Bounds bounds, bool orthographic, float expected)
    {
        var proj = orthographic ? Conventions.Orthographic(5f * 540f / Height, 5f, 0.3f, 100f) : Perspective;
        float size = LevelOfDetail.PixelSize(bounds, proj, Height);
        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(size), $"{size}");
        else Assert.InRange(size, expected * 0.999f, expected * 1.001f);
    }

    [Fact]
    public void A_camera_that_stands_elsewhere_and_turns_measures_by_the_distance_in_front_of_it()
    {
        var bounds = new Bounds(new Vector3(1, 0.5f, 2), new Vector3(0.2f, 0.3f, 0.1f));
        var view = Conventions.View(new Vector3(-2, 4, -5), Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0.1f));
        float ahead = Vector3.Transform(bounds.Center, view).Z;
        float expected = bounds.Size.Length() * Focal * Height / (2f * ahead);
        float size = LevelOfDetail.PixelSize(bounds, view * Perspective, Height);
        Assert.InRange(size, expected * 0.999f, expected * 1.001f);
    }

    private static readonly Mesh Full = new("full");
    private static readonly Mesh Fine = new("below 160");
    private static readonly Mesh Middle = new("below 80");
    private static readonly Mesh Coarse = new("below 40");
    private static readonly Mesh[] Versions = [Full, Fine, Middle, Coarse];

    static LevelOfDetailTests()
    {
        // Given out of order: the mesh keeps them largest threshold first.
        Full.Lods = [new MeshLod(Middle, 80), new MeshLod(Coarse, 40), new MeshLod(Fine, 160)];
    }

    // previous: -2 nothing drawn yet, 0 the full mesh, 1.. the versions; expected likewise.
    public static TheoryData<float, int, int> Choices => new()
    {
        { 400, -2, 0 },   // large: the full mesh
        { 150, -2, 1 },   // first seen below a threshold: that version at once
        { 60, 0, 2 },
        { 10, 0, 3 },     // tiny: the coarsest there is
        { 155, 0, 0 },    // shrinking from the full mesh: not yet, only below 0.9 of the threshold
        { 143, 0, 1 },
        { 155, 1, 1 },    // hovering at the threshold keeps the version already drawn
        { 161, 1, 0 },    // a version is never drawn larger than the size it was made for
        { 79, 1, 1 },     // one level down likewise waits for 0.9 of its threshold
        { 70, 1, 2 },
        { 79, 3, 2 },     // growing steps back up as each threshold is reached
        { 39, 3, 3 },
        { 100, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Chooses_the_coarsest_version_good_enough_holding_on_near_a_threshold(float pixels, int previous, int expected)
    {
        var chosen = LevelOfDetail.Choose(Full, Seen(pixels), Perspective, Height, previous < 0 ? null : Versions[previous]);
        Assert.Same(Versions[expected], chosen);
    }

    [Fact]
    public void A_mesh_without_versions_or_a_missing_viewport_draws_the_mesh_itself()
    {
        var plain = new Mesh("plain");
        Assert.Same(plain, LevelOfDetail.Choose(plain, Seen(5), Perspective, Height, null));
        Assert.Same(Full, LevelOfDetail.Choose(Full, Seen(5), Perspective, 0, null));
    }
}
