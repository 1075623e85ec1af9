/*
 * Checks that a skewer sticking into food sets off a particle burst at the point of the hit,
 * tinted by the colour listed for that food. The scene runs the real chain: a drag moves the
 * skewer, SkewersPlacer raises OnSkewerHit, and DrinksHit looks up the colour, then moves, tints
 * and plays the effect. A food without an entry must leave the effect untouched.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Sorting;

/// <summary>The burst where a skewer sticks into food, coloured after the food.</summary>
public sealed class DrinksHitTests
{
    private static readonly Color TomatoRed = Color.FromHex("#E8452C");
    /// <summary>
    /// Belongs to the later tomato entry and must never show, since the first match wins.
    /// </summary>
    private static readonly Color Second = Color.FromHex("#112233");
    private static readonly Color CheeseYellow = Color.FromHex("#F6C945");

    /// <summary>
    /// Attribute arguments must be constants, so colours travel as hex strings; null marks a food
    /// that has no entry in the bundle.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Tomato, "#E8452C")]
    [InlineData(FoodType.Cheese, "#F6C945")]
    [InlineData(FoodType.Broccoli, null)]
    public void A_hit_bursts_in_the_colour_of_the_first_entry_for_the_food(FoodType food, string? colour)
    {
        ParticleEffect hit = null!, spark = null!;
        Camera camera = null!;
        SkewersPlacer placer = null!;
        PlacableItem skewer = null!;
        var f = new Fixture(s =>
        {
            camera = s.AddTopCamera();
            s.AddTable();
            skewer = s.AddFood("Skewer", new Vector3(-2f, 0.25f, -2f), FoodType.Decorations);
            s.AddFood("Food", new Vector3(2f, 0.25f, 2f), food);
            var mover = s.CreateObject("SkewersMover").AddComponent<SkewersMover>();
            mover._camera = camera;
            mover._table = TestScenes.TableMask;
            placer = s.CreateObject("SkewersPlacer").AddComponent<SkewersPlacer>();
            placer._mover = mover;

            hit = s.CreateObject("Hit").AddComponent<ParticleEffect>();
            // A place no hit can reach, which makes it plain whether the effect was moved.
            hit.Transform.Position = new Vector3(0f, 5f, 0f);
            // A child effect, there to show that tint and playback reach the children too.
            spark = hit.GameObject.CreateChild("Spark").AddComponent<ParticleEffect>();
            var drinksHit = s.CreateObject("DrinksHit").AddComponent<DrinksHit>();
            drinksHit._placer = placer;
            drinksHit._hit = hit;
            drinksHit._bundle = new ColorByFoodTypeBundle([
                new ColorByFoodType(FoodType.Tomato, TomatoRed),
                new ColorByFoodType(FoodType.Cheese, CheeseYellow),
                new ColorByFoodType(FoodType.Tomato, Second),
            ]);
        });
        f.Frames(40);
        var hits = new List<Vector3>();
        placer.OnSkewerHit += (_, at) => hits.Add(at);

        f.Drag(Fixture.ScreenOf(camera, skewer.Transform.Position), Fixture.ScreenOf(camera, new Vector3(1.5f, 0f, 1.5f)), steps: 20);

        // Holds for broccoli as well: the skewer sticks and reports its hit, and just the burst is
        // left out.
        var at = Assert.Single(hits);
        if (colour == null)
        {
            Assert.False(hit.IsPlaying);
            Assert.Equal(new Vector3(0f, 5f, 0f), hit.Transform.Position);
            Assert.Equal(Color.White, hit.StartColor);
            return;
        }
        Assert.True(hit.IsPlaying);
        Assert.True(spark.IsPlaying);
        CookingKit.Near(at, hit.Transform.Position);
        Assert.Equal(Color.FromHex(colour), hit.StartColor);
        Assert.Equal(Color.FromHex(colour), spark.StartColor);
    }
}
