/*
 * Steps a plain `Thrower` in a `Fixture` and, in the other tests, a `CuttingRig` that joins a
 * thrower to a cutter, then reads their counters, losses and all-cut events. The `_amount` fields
 * hold the pieces still to be dealt with and the `OnScreen` fields those in flight. A piece that
 * falls lowers only its `OnScreen` count, so it is tossed again, while a cut apple moves the debt
 * on to two halves. Waiting times sit a little off the multiples of the toss delay, so that
 * rounding in the frame time cannot decide a check.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

public class ThrowerTests
{
    [Fact]
    public void The_plain_thrower_tosses_its_one_template_every_interval_for_ever()
    {
        GameObject template = null!;
        var fixture = new Fixture(s =>
        {
            var templates = s.CreateObject("Templates");
            template = s.CreateObject("Pear");
            template.Transform.SetParent(templates.Transform, false);
            template.AddComponent<SphereCollider>().Radius = 0.2f;
            // The template stays under an inactive parent, so it takes no part in the scene
            // itself. The tossed copies have to come out as active root objects.
            templates.SetActive(false);
            var left = s.CreateObject("Left");
            left.Transform.Position = new Vector3(-1, 0, 5);
            var right = s.CreateObject("Right");
            right.Transform.Position = new Vector3(1, 0, 5);
            var thrower = s.CreateObject("Thrower").AddComponent<Thrower>();
            thrower._prefabs = [template];
            thrower._delayToThrow = 0.5f;
            thrower._force = 300f;
            thrower._leftBorder = left.Transform;
            thrower._rightBorder = right.Transform;
        });
        // The template is a child of Templates and not a root object, so this counts tossed copies
        // only.
        int Tossed() => fixture.Scene.RootObjects.Count(o => o.Name == "Pear");

        fixture.Seconds(0.45f);
        Assert.Equal(0, Tossed());
        fixture.Seconds(0.1f);
        Assert.Equal(1, Tossed());

        // The setup gives the template a collider but no `RigidBody`, so a body found on the copy
        // shows that the toss supplied one.
        var first = fixture.Scene.RootObjects.First(o => o.Name == "Pear");
        var body = first.GetComponent<RigidBody>();
        Assert.NotNull(body);
        // Launched from the line, within a metre of its depth, upwards at force × step ÷ mass.
        Assert.InRange(first.Transform.Position.X, -1f, 1f);
        // Both borders stand at z = 5, which makes one metre either way 4 to 6.
        Assert.InRange(first.Transform.Position.Z, 4f, 6f);
        Assert.True(body!.Velocity.Y > 4f, $"launched at {body.Velocity}");

        fixture.Seconds(10f);
        // 10.55 s have passed at 0.5 s a toss, and 10.55 / 0.5 = 21.1, so 21 copies. Old copies
        // are still counted because the plain thrower doesn't remove them.
        Assert.Equal(21, Tossed());
    }

    [Fact]
    public void With_an_apple_and_a_half_both_owed_about_half_the_tosses_are_apples()
    {
        var rig = new CuttingRig(apples: 400, delay: 0.02f, seed: 7);
        // 4.01 s at 0.02 s a toss gives about 200 tosses, fewer than the 400 owed of either kind.
        // Neither kind can run out, so the choice between them stays open to the end.
        rig.Thrower._amountHalfes = 400;
        rig.Fixture.Seconds(4.01f);

        // Nothing is cut here, so a tossed piece is either still on screen or already lost, and
        // the two counts add up to the tosses made. The loss must be included because early pieces
        // fall before the time is up.
        int apples = rig.Thrower._applesOnScreen + rig.Losses.Count(p => p == Parts.Full);
        int halves = rig.Thrower._halfesOnScreen + rig.Losses.Count(p => p == Parts.Half);
        int total = apples + halves;
        Assert.True(total >= 100, $"{total} tosses");
        // The fixed seed makes the share repeatable; the wide range leaves room for another random
        // sequence if the order of draws changes.
        Assert.InRange(apples / (double)total, 0.4, 0.6);
    }

    [Fact]
    public void Nothing_is_tossed_while_every_owed_piece_is_in_flight()
    {
        var rig = new CuttingRig(apples: 2, delay: 0.1f);
        // Six intervals of 0.1 s pass but only two apples are owed, so the later ones must find
        // nothing to toss.
        rig.Fixture.Seconds(0.65f);
        Assert.Equal(2, rig.Thrower._applesOnScreen);
        Assert.Equal(2, rig.InFlight(Parts.Full).Count);
    }

    [Fact]
    public void An_apple_that_falls_uncut_is_lost_and_tossed_again_later()
    {
        var rig = new CuttingRig(apples: 1, delay: 0.5f);
        rig.Fixture.Seconds(0.6f);
        var first = rig.InFlight(Parts.Full).Single();

        // With no finger on the screen the apple can only leave by falling, which the rig records
        // as a loss of a full piece.
        rig.FramesUntil(() => rig.Losses.Count > 0, 400);
        Assert.Equal([Parts.Full], rig.Losses);
        Assert.True(first.IsDestroyed || first.GameObject.IsDestroyed);
        // The loss leaves the debt at 1 and frees the place on screen. That difference between the
        // two counts is what allows the next toss.
        Assert.Equal(1, rig.Thrower._amountApples);
        Assert.Equal(0, rig.Thrower._applesOnScreen);

        // A little more than one 0.5 s delay, so a toss falls within it wherever in the interval
        // the loss happened.
        rig.Fixture.Seconds(0.55f);
        Assert.Equal(1, rig.Thrower._applesOnScreen);
        Assert.Single(rig.InFlight(Parts.Full));
    }

    [Fact]
    public void A_cut_apple_becomes_two_halves_in_flight_and_a_lost_half_is_owed_again()
    {
        var rig = new CuttingRig(apples: 1, delay: 0.5f);
        Assert.True(rig.CutOne(Parts.Full));
        // One apple is traded for two halves in the counters: apples go from 1 to 0, halves from 0
        // to 2, and both halves count as on screen without being tossed.
        Assert.Equal(0, rig.Thrower._amountApples);
        Assert.Equal(0, rig.Thrower._applesOnScreen);
        Assert.Equal(2, rig.Thrower._amountHalfes);
        Assert.Equal(2, rig.Thrower._halfesOnScreen);
        // The counters are checked straight after the cut; the pieces themselves are looked up one
        // frame later.
        rig.Fixture.Frame();
        Assert.Equal(2, rig.InFlight(Parts.Half).Count);

        // Left alone, both halves fall into the dead zone and are tossed again, one a tick.
        rig.FramesUntil(() => rig.Losses.Count(p => p == Parts.Half) == 2, 400);
        // Losing both halves must not lower the debt, otherwise the level could end without them
        // being cut.
        Assert.Equal(2, rig.Thrower._amountHalfes);
        rig.FramesUntil(() => rig.Thrower._halfesOnScreen == 2, 120);
        Assert.Empty(rig.ThrowerAllCut);
    }

    [Fact]
    public void All_cut_comes_with_the_sixth_half_once_and_then_nothing_more_is_tossed()
    {
        var rig = new CuttingRig(apples: 3, delay: 0.4f);
        // Three apples give six halves, and six halves give twelve quarters. The five halves cut
        // here leave one owed, so neither all-cut event may have come yet.
        for (int i = 0; i < 3; i++) Assert.True(rig.CutOne(Parts.Full), $"apple {i + 1}");
        for (int i = 0; i < 5; i++) Assert.True(rig.CutOne(Parts.Half), $"half {i + 1}");
        Assert.Empty(rig.ThrowerAllCut);
        Assert.Empty(rig.CutterAllCut);

        Assert.True(rig.CutOne(Parts.Half), "half 6");
        // Comparing with a one-element list checks both that the event came once and that it
        // carried 12, the number of quarters.
        Assert.Equal([12], rig.ThrowerAllCut);
        Assert.Equal([12], rig.CutterAllCut);
        Assert.Equal(12, rig.Thrower._amountQuatres);

        // Quarters under the finger are reported but change no count, and nothing new flies up.
        int tossedBefore = rig.InFlight(Parts.Full).Count + rig.InFlight(Parts.Half).Count;
        // The result is not asserted, because the counts must stay at 12 whether or not the swipe
        // meets a quarter.
        rig.CutOne(Parts.Quad, seconds: 1f);
        // 3 s is several times the 0.4 s delay, so a thrower that still owed something would have
        // tossed it by now.
        rig.Fixture.Seconds(3f);
        Assert.Equal([12], rig.ThrowerAllCut);
        Assert.Equal([12], rig.CutterAllCut);
        Assert.Equal(12, rig.Cutter._counter);
        Assert.Equal(0, tossedBefore);
        Assert.Empty(rig.InFlight(Parts.Full));
        Assert.Empty(rig.InFlight(Parts.Half));
    }
}
