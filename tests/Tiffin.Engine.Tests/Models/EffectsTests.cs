/*
 * Tests particle effects and trails by stepping a seeded Runtime and reading the live particles or
 * trail points after known amounts of time. Each test builds its own runtime through NewRuntime,
 * so random draws start from a fixed seed and do not leak between tests. Settings go on the
 * component first, then Play or Emit starts particles, and Tick or Run moves time on in steps of
 * 1/60 s. Expected counts and ages follow from that step, so changing a lifetime, rate or step
 * count means working the numbers out again.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Models;

public class EffectsTests
{
    private static Runtime NewRuntime(int seed = 7) => new(new RuntimeOptions { Strict = true, Seed = seed });

    [Fact]
    public void Play_on_awake_plays_on_creation_of_a_clone_and_when_set_on_a_live_object()
    {
        var runtime = NewRuntime();
        var template = runtime.CreateObject("confetti");
        template.SetActive(false);
        var fx = template.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = true;
        // The child is left without PlayOnAwake, so it can start only because its parent's Play
        // reaches down to it.
        template.CreateChild("streamers").AddComponent<ParticleEffect>();
        Assert.False(fx.IsPlaying); // not created yet: its object is inactive

        var copy = runtime.Instantiate(template);
        copy.SetActive(true);
        var live = copy.GetComponent<ParticleEffect>()!;
        Assert.True(live.IsPlaying);
        Assert.True(copy.Transform.GetChild(0).GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.False(fx.IsPlaying);
        // The burst is counted after a tick; 20 is what an effect with untouched Burst and rate
        // settings gives.
        runtime.Tick(1f / 60);
        Assert.Equal(20, live.ParticleCount);

        var added = runtime.CreateObject("sparks").AddComponent<ParticleEffect>();
        Assert.False(added.IsPlaying);
        added.PlayOnAwake = true;
        Assert.True(added.IsPlaying);
    }

    [Fact]
    public void Burst_particles_fly_up_the_cone_fall_shrink_fade_and_die()
    {
        var runtime = NewRuntime();
        var go = runtime.CreateObject("fx");
        go.Transform.Position = new Vector3(1, 2, 3);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Burst = 50; fx.SpreadDegrees = 20; fx.SpeedMin = 2; fx.SpeedMax = 4;
        fx.LifetimeMin = 0.5f; fx.LifetimeMax = 0.5f; fx.SizeMin = fx.SizeMax = 0.1f;
        // Without gravity the first tick leaves the launch direction unchanged, so the cone can be
        // measured from the velocity.
        fx.StartColor = Color.Red; fx.GravityScale = 0;
        fx.Play();
        runtime.Tick(1f / 60);
        Assert.Equal(50, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            // Rounding can push the dot product just above 1, where Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1, 1)) * 180 / MathF.PI;
            Assert.True(angle <= 20.5f, $"outside the cone: {angle}°");
            Assert.InRange(p.Velocity.Length(), 1.8f, 4.01f);
            // The fastest particle covers 4 / 60 = 0.067 units in one tick, so 0.1 holds if it
            // started at the object's position.
            Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) < 0.1f);
        }
        // Equal lifetimes mean no particle has died by the next reading, so index 0 still holds
        // the same particle.
        float vy = fx.Particles[0].Velocity.Y;
        fx.GravityScale = 1;
        // 20 steps are 0.333 s, in which a gravity of 9.81 takes about 3.3 off the upward speed.
        // The particle is then 0.35 s into its 0.5 s life, so it must be partly shrunk and faded
        // but not gone.
        runtime.Run(20);
        var q = fx.Particles[0];
        Assert.True(q.Velocity.Y < vy - 2.5f, "gravity pulls particles down");
        Assert.True(q.Size < 0.1f && q.Size > 0.05f);
        Assert.True(q.Color.A < 1f && q.Color.R == 1f);
        runtime.Run(15); // past the half-second life
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Rate_emission_and_looping_keep_going_until_stopped_within_the_buffer()
    {
        var runtime = NewRuntime();
        var fx = runtime.CreateObject("steam").AddComponent<ParticleEffect>();
        // Duration is far shorter than the run, so about 30 particles after one second prove that
        // emission carries on past it.
        fx.Burst = 0; fx.RatePerSecond = 30; fx.Looping = true; fx.Duration = 0.2f;
        // A 10 s life outlasts the 3 s test, so the count only grows: 90 would be emitted by the
        // end if the limit of 40 did not hold.
        fx.LifetimeMin = fx.LifetimeMax = 10f; fx.MaxParticles = 40;
        fx.Play();
        runtime.Run(60);
        Assert.InRange(fx.ParticleCount, 29, 31);
        runtime.Run(120);
        Assert.Equal(40, fx.ParticleCount); // capped by the buffer
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        runtime.Run(10);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Start_colour_and_play_reach_child_systems_and_palettes_pick_from_their_colours()
    {
        var runtime = NewRuntime();
        var root = runtime.CreateObject("poof");
        var parent = root.AddComponent<ParticleEffect>();
        var child = root.CreateChild("ring").AddComponent<ParticleEffect>();
        // Two levels down, to show that colour and Play go through the whole tree and not just to
        // direct children.
        var grandchild = root.Transform.GetChild(0).GameObject.CreateChild("dust").AddComponent<ParticleEffect>();
        var green = Color.FromHex("#4CC36B");
        parent.SetStartColor(green);
        Assert.Equal(green, child.StartColor);
        Assert.Equal(green, grandchild.StartColor);

        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        runtime.Tick(1f / 60);
        foreach (var p in grandchild.Particles) Assert.Equal(green, p.StartColor);

        var palette = new[] { Color.Red, Color.Blue, Color.Yellow };
        child.Palette = palette;
        child.Burst = 100;
        child.Play();
        runtime.Tick(1f / 60);
        var seen = new HashSet<Color>();
        // The age test keeps only the second burst: its particles are one tick old (0.017 s),
        // while green ones from the first Play would be two ticks old (0.033 s).
        foreach (var p in child.Particles) if (p.Age < 0.02f) seen.Add(p.StartColor);
        // Set equality demands that each palette colour turns up and no other does; with 100
        // particles and three colours, an even pick will practically never miss one.
        Assert.Equal(palette.ToHashSet(), seen);
    }

    [Fact]
    public void Upright_particles_start_within_their_tilt_and_others_any_way_round()
    {
        var runtime = NewRuntime();
        var faces = runtime.CreateObject("faces").AddComponent<ParticleEffect>();
        faces.StartTiltMax = 10f;
        faces.SpinMax = 0f;
        var confetti = runtime.CreateObject("confetti").AddComponent<ParticleEffect>();
        // Emit adds particles without Play or a tick, so Rotation is still the starting angle.
        faces.Emit(50);
        confetti.Emit(50);
        foreach (var p in faces.Particles) Assert.InRange(p.Rotation, -10f, 10f);
        Assert.Contains(confetti.Particles.ToArray(), p => p.Rotation > 90f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        Vector3[] Run(int seed)
        {
            // A new runtime for each call puts the random sequence back to its start; reusing one
            // would carry on from where the last run ended.
            var runtime = NewRuntime(seed);
            var fx = runtime.CreateObject("fx").AddComponent<ParticleEffect>();
            fx.Play();
            runtime.Run(10);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Trail_records_points_spaced_by_distance_and_drops_old_ones()
    {
        var runtime = NewRuntime();
        var blade = runtime.CreateObject("blade");
        var trail = blade.AddComponent<TrailRenderer>();
        // The lifetime lies between five ticks (0.083 s) and six (0.1 s), which fixes the tick on
        // which the first point drops out.
        trail.Lifetime = 0.09f; trail.MinVertexDistance = 0.05f;
        // Moves of 0.1 exceed the 0.05 minimum, so each tick adds a point. Points run from oldest
        // to newest, and the last is at x = 0.4.
        for (int i = 0; i < 5; i++) { blade.Transform.Position = new Vector3(i * 0.1f, 0, 0); runtime.Tick(1f / 60); }
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(new Vector3(0.4f, 0, 0), trail.Points[^1].Point);
        Assert.True(trail.Points[0].Age > trail.Points[^1].Age);

        runtime.Tick(1f / 60); // did not move: no new point
        Assert.Equal(5, trail.PointCount);
        blade.Transform.Position = new Vector3(0.42f, 0, 0);
        runtime.Tick(1f / 60); // moved less than the minimum
        Assert.Equal(4, trail.PointCount); // and the oldest point aged out (0.1 s > 0.09 s)

        trail.Emitting = false;
        blade.Transform.Position = new Vector3(5, 0, 0);
        // 10 steps (0.167 s) outlast the remaining points, and the jump to x = 5 adds none while
        // Emitting is false.
        runtime.Run(10);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        runtime.Tick(1f / 60);
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
