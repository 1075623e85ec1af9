/*
 * Checks the timing of `Emodgies` reactions: effects start 0.2 s apart, a 2 s pause follows, and
 * `_isPlaying` stays set until both are over. A reaction asked for in the meantime is ignored.
 * Each end is checked 0.1 s before and 0.1 s after it is due.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Feedback;

public class EmodgiesTests
{
    /// <summary>
    /// Offers the inherited show methods under public names, so that the tests can trigger a
    /// reaction directly.
    /// </summary>
    private sealed class Reactions : Emodgies
    {
        public void Good() => ShowGoodEmodgies();
        public void Bad() => ShowBadEmodgies();
    }

    private static (Fixture, Reactions) Build(int happy, int sad)
    {
        Reactions r = null!;
        var f = new Fixture(s =>
        {
            r = s.CreateObject("Emojis").AddComponent<Reactions>();
            for (int i = 0; i < happy; i++) r._happyEmodgies.Add(r.GameObject.CreateChild("Happy" + i).AddComponent<ParticleEffect>());
            for (int i = 0; i < sad; i++) r._sadEmodgies.Add(r.GameObject.CreateChild("Sad" + i).AddComponent<ParticleEffect>());
        });
        return (f, r);
    }

    [Fact]
    public void A_reaction_blocks_the_next_for_its_effects_and_the_pause_after_them()
    {
        var (f, r) = Build(happy: 3, sad: 1);

        r.Bad();
        Assert.True(r._isPlaying);
        // One effect takes 0.2 s and the pause 2 s, so the block ends at 2.2 s; this stops at 2.1
        // s.
        f.Seconds(0.2f + 2f - 0.1f);
        r.Good(); // dropped, not queued
        Assert.True(r._isPlaying);
        f.Seconds(0.2f);
        Assert.False(r._isPlaying);

        r.Good();
        var happy = r._happyEmodgies;
        // The first effect starts with the call, the second at 0.2 s and the third at 0.4 s, so at
        // 0.25 s two are playing.
        Assert.Equal(new[] { true, false, false }, happy.Select(e => e.IsPlaying));
        f.Seconds(0.25f);
        Assert.Equal(new[] { true, true, false }, happy.Select(e => e.IsPlaying));
        // Three effects and the pause last 2.6 s. With the 0.25 s already run this reaches 2.5 s,
        // and the next step 2.7 s.
        f.Seconds(3 * 0.2f + 2f - 0.35f);
        Assert.True(r._isPlaying);
        f.Seconds(0.2f);
        Assert.False(r._isPlaying);
    }

    [Fact]
    public void An_empty_list_still_blocks_for_the_pause()
    {
        var (f, r) = Build(happy: 0, sad: 0);
        r.Good();
        // Without effects only the 2 s pause remains, checked at 1.9 s and 2.1 s.
        f.Seconds(1.9f);
        Assert.True(r._isPlaying);
        f.Seconds(0.2f);
        Assert.False(r._isPlaying);
    }
}
