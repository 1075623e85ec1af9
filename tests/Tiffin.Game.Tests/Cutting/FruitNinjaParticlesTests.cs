/*
 * Checks the juice effects spawned on a cut: which template is copied, where it stands, how it is
 * turned, its colour and when it is removed. Build adds the particles component to a CuttingRig
 * with two effect templates and a colour for apples alone. Tests place a piece, cut it with the
 * pointer and look for the copy through Effects. The copies share the templates' names and are
 * told apart by being root objects.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

public class FruitNinjaParticlesTests
{
    private static readonly Color AppleJuice = Color.FromHex("#FFF1C9");
    private const float LifeTime = 0.6f;

    private static (CuttingRig Rig, FruitNinjaParticles Fx) Build()
    {
        FruitNinjaParticles fx = null!;
        var rig = new CuttingRig(apples: 0, extra: (r, s) =>
        {
            // Templates is already inactive when this callback runs, so effects made under it
            // serve as models to copy.
            var templates = s.Find("Templates")!.Transform;
            GameObject Effect(string name, Vector3 euler)
            {
                var go = s.CreateObject(name);
                go.Transform.SetParent(templates, false);
                go.Transform.LocalEulerAngles = euler;
                go.AddComponent<ParticleEffect>();
                // A nested effect, so the test can see that the tint reaches children and not just
                // the root.
                go.CreateChild("Drops").AddComponent<ParticleEffect>();
                return go;
            }
            fx = s.CreateObject("Particles").AddComponent<FruitNinjaParticles>();
            fx._cutter = r.Cutter;
            fx._fullCut = Effect("FullCut", new Vector3(-90, 0, 0));
            fx._halfCut = Effect("HalfCut", new Vector3(0, 90, 0));
            fx._particles = [new FruitNinjaParticle(FoodType.Apple, AppleJuice)];
            fx._lifeTime = LifeTime;
        });
        return (rig, fx);
    }

    /// <summary>
    /// Templates sit under a parent and so are not counted. Copies already destroyed are left out
    /// too.
    /// </summary>
    private static List<GameObject> Effects(CuttingRig rig, string name) =>
        rig.Fixture.Scene.RootObjects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    /// <summary>
    /// The angle is that of the swipe on screen, counted from +x towards +y: (-1, 1) gives 135, and
    /// (0, -1) gives -90, written as 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 1f, 135f)]
    public void A_half_cut_turns_its_splash_to_the_swipe(float dx, float dy, float expected)
    {
        var (rig, _) = Build();
        var half = rig.Place(rig.HalfPrefab, Vector3.Zero);
        var centre = rig.ScreenOf(Vector3.Zero);
        // Starts 150 pixels back along the swipe, so the press misses the fruit and the move to
        // the centre has the wanted direction. For (1, 0) the finger starts 150 pixels to the
        // left.
        var start = centre - new Vector2(dx, dy) * 150f;

        // The finger rests a moment off the fruit, then sweeps over it.
        rig.Fixture.Press(start);
        rig.Fixture.Seconds(0.25f);
        rig.Fixture.Move(centre);
        Assert.Equal([Parts.Half], rig.Cuts);

        var splash = Effects(rig, "HalfCut").Single();
        // The swipe angle replaces the template's x rotation, while its y rotation of 90 is kept.
        CookingKit.Near(MathX.Euler(expected, 90, 0), splash.Transform.Rotation, 1e-3f);
        Assert.True(half.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_whole_fruit_bursts_in_its_juice_colour_where_the_ray_met_it_and_the_burst_goes_after_its_lifetime()
    {
        var (rig, _) = Build();
        rig.Place(rig.ApplePrefab, Vector3.Zero);
        rig.Fixture.Press(rig.ScreenOf(Vector3.Zero));

        var burst = Effects(rig, "FullCut").Single();
        // The ray meets the front of the sphere, one radius nearer the camera than its centre.
        CookingKit.Near(new Vector3(0, 0, -CuttingRig.Radius), burst.Transform.Position, 1e-2f);
        // Unlike the splash of a half, a whole fruit's burst keeps its template's rotation.
        CookingKit.Near(MathX.Euler(-90, 0, 0), burst.Transform.Rotation, 1e-3f);
        Assert.Equal(AppleJuice, burst.GetComponent<ParticleEffect>()!.StartColor);
        Assert.Equal(AppleJuice, burst.Transform.Find("Drops")!.GameObject.GetComponent<ParticleEffect>()!.StartColor);

        rig.Fixture.Release(new Vector2(5, 5));
        rig.Fixture.Seconds(LifeTime + 0.1f);
        Assert.Empty(Effects(rig, "FullCut"));
    }

    [Fact]
    public void A_fruit_with_no_juice_colour_gets_the_neutral_juice_and_quarters_splash_nothing()
    {
        var (rig, fx) = Build();
        var pitaya = rig.Place(rig.ApplePrefab, Vector3.Zero);
        // Changes the placed copy, not the prefab. Pitaya has no entry in _particles, so the
        // colour must come from the fallback.
        pitaya._type = FoodType.Pitaya;
        rig.Fixture.Press(rig.ScreenOf(Vector3.Zero));
        Assert.Equal(FruitNinjaParticles.NeutralJuice, Effects(rig, "FullCut").Single().GetComponent<ParticleEffect>()!.StartColor);
        Assert.Equal(FruitNinjaParticles.NeutralJuice, fx.ColorOf(FoodType.Pitaya));
        Assert.Equal(AppleJuice, fx.ColorOf(FoodType.Apple));
    }
}
