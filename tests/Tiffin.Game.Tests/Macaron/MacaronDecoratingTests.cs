/*
 * Follows topping jars through choosing, pouring, pausing and finishing, and checks that each kind
 * keeps its own pieces, poured time and bar fill. The tests share no state: each builds a
 * DecoratingRig and repeats the cycle of Choose, Hold, a stretch of time and LetGo. Results are
 * read from the drawer's poured times, the ratios it reports, the bar's stored fills and the
 * events for choosing and completing.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

public sealed class MacaronDecoratingTests
{
    [Theory]
    [InlineData(Colliders.Beams)]
    [InlineData(Colliders.Marmelade)]
    [InlineData(Colliders.Candy)]
    [InlineData(Colliders.Flowers)]
    public void Each_jar_pours_its_own_pieces_from_its_own_spout_keeping_its_own_time(Colliders kind)
    {
        var rig = new DecoratingRig();
        rig.Choose(kind);
        Assert.Equal(kind, rig.Drawer.CurrentType);
        Assert.Same(rig.Spout(kind), rig.Drawer._currentCollider);
        rig.Hold();
        rig.Fixture.Seconds(1.5f);

        var pieces = rig.Pieces;
        Assert.NotEmpty(pieces);
        // Templates are named after their kind, so the name shows which bundle a piece came from.
        Assert.All(pieces, p => Assert.StartsWith(kind.ToString(), p.Name));
        // Pieces fall with drag 1 and freeze where they land once placed.
        Assert.All(pieces, p => Assert.Equal(1f, p.GetComponent<RigidBody>()!.Drag));
        Assert.All(pieces, p => Assert.True(p._freezeRigidbodyAfterCollision));
        Assert.True(rig.Drawer.PouredTime(kind) > 0f);
        Assert.All(DecoratingRig.Kinds.Where(k => k != kind), k => Assert.Equal(0f, rig.Drawer.PouredTime(k)));
        Assert.InRange(rig.Slider.FillAmount, 0.05f, 0.4f);
    }

    [Fact]
    public void A_paused_candy_topping_resumes_from_its_own_time_after_flowers_were_poured_between()
    {
        var rig = new DecoratingRig();
        rig.Choose(Colliders.Candy);
        rig.Hold();
        rig.Fixture.Seconds(2f);
        rig.LetGo();
        float candy = rig.Drawer.PouredTime(Colliders.Candy);
        // Two seconds of holding may count as no more than 1.5 of pouring, so the range is wide
        // and later checks use the measured value.
        Assert.InRange(candy, 0.5f, 1.5f);

        rig.Choose(Colliders.Flowers);
        rig.Hold();
        rig.Fixture.Seconds(2f);
        rig.LetGo();
        // Compared exactly: the candy's time must not move at all while the flowers pour.
        Assert.Equal(candy, rig.Drawer.PouredTime(Colliders.Candy));
        Assert.True(rig.Drawer.PouredTime(Colliders.Flowers) > 0.5f);

        rig.Choose(Colliders.Candy);
        // The list still holds ratios from both earlier pours; cleared here, its first entry
        // belongs to the resumed candy.
        rig.Ratios.Clear();
        rig.Hold();
        rig.Fixture.Seconds(1.3f);
        // A ratio times RequiredTime gives the poured seconds again. Had the candy started over,
        // the first value would be near 0, well below the 0.5 it had at least reached.
        Assert.NotEmpty(rig.Ratios);
        // The first ratio after the resumption carries on from the candy's own time.
        Assert.InRange(rig.Ratios[0] * rig.Drawer.RequiredTime, candy, candy + 0.2f);
    }

    [Fact]
    public void A_finished_jar_cannot_be_chosen_again_and_the_others_still_can()
    {
        var rig = new DecoratingRig();
        rig.Choose(Colliders.Flowers);
        rig.Hold();
        rig.Fixture.Seconds(6f);
        rig.LetGo();
        // The hold goes on for six seconds, yet the finish is reported once.
        Assert.Equal(1, rig.Completions);
        Assert.True(rig.Decorations.IsCompleted(Colliders.Flowers));
        Assert.False(rig.Decorations.IsCompleted(Colliders.Candy));
        // Sent home when it finished.
        rig.Fixture.Seconds(1.6f);
        CookingKit.Near(rig.Home(Colliders.Flowers), rig.Jar(Colliders.Flowers).Transform.Position, 1e-3f);

        // Recording starts after the first choice of flowers, so the list shows only what the
        // later taps choose.
        var chosen = new List<Colliders>();
        rig.Decorations.OnColliderChosen += chosen.Add;
        rig.Choose(Colliders.Flowers);
        Assert.Empty(chosen);
        CookingKit.Near(rig.Home(Colliders.Flowers), rig.Jar(Colliders.Flowers).Transform.Position, 1e-3f);
        rig.Choose(Colliders.Candy);
        Assert.Equal(new[] { Colliders.Candy }, chosen);
        CookingKit.Near(DecoratingRig.WorkingPosition, rig.Jar(Colliders.Candy).Transform.Position, 1e-3f);
    }

    [Fact]
    public void Each_kind_keeps_its_own_last_fill_on_the_bar()
    {
        var rig = new DecoratingRig();
        rig.Choose(Colliders.Candy);
        rig.Hold();
        rig.Fixture.Seconds(2.5f);
        rig.LetGo();
        float candyFill = rig.Bar._candyRatio;
        Assert.True(candyFill > 0.2f);

        rig.Choose(Colliders.Flowers);
        rig.Hold();
        rig.Fixture.Seconds(1.5f);
        // Read again while the flowers are still being poured: the candy's stored fill must be
        // untouched by them.
        Assert.Equal(candyFill, rig.Bar._candyRatio);
        // The bar glided down from the candy's fill to the flowers' first ratio and snaps after it.
        Assert.Equal(rig.Ratios[^1], rig.Slider.FillAmount, 3);
        // Kinds that were never poured stay at zero.
        Assert.Equal(0f, rig.Bar._beamsRatio);
        Assert.Equal(0f, rig.Bar._marmeladeRatio);
    }
}
