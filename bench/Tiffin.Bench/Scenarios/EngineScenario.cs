using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tiffin.Engine;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Tiffin.Engine.RigidBody;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// A busy scene through the whole engine, and the same bodies stepped by Jitter2 alone.
///
/// (a) engine: 300 dynamic bodies (boxes and spheres) dropped in layers on a static table, 20 static
///     trigger volumes on the table, 100 RaycastAll calls per frame (from a component's per-frame
///     step) and 200 running tweens on objects without physics, ticked in fixed 1/60 s frames.
/// (b) raw: a bare Jitter2 world with the same table and the same 300 bodies (same shapes, poses,
///     mass, damping and friction), stepped single-threaded at 0.02 s with two substeps whenever the
///     same 1/60 s frame clock has gathered a step, exactly as the engine does.
///
/// Lines: "engine_frame" (whole Tick), "engine_physics" (the engine's physics phase of each frame,
/// Runtime.LastPhysicsMs: FixedUpdate steps, pose sync, the solver step, pose write-back, trigger
/// and contact bookkeeping and delivery), "raw_jitter" (World.Step per frame), and
/// engine_overhead = p50(engine_physics) / p50(raw_jitter) over the same measured frames. The
/// trigger volumes' overlap tests count as engine overhead: the raw world has no triggers at all.
/// Allocation is GC.GetAllocatedBytesForCurrentThread over the measured frames divided by their count.
/// </summary>
public sealed class EngineScenario : IScenario
{
    private const int Bodies = 300;
    private const int Triggers = 20;
    private const int RaysPerFrame = 100;
    private const int TweenCount = 200;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 900;
    private const float Frame = 1f / 60f;
    private const float Step = 0.02f;

    public string Name => "engine";
    public string Description => "300 bodies, 20 triggers, 100 ray casts and 200 tweens per frame; and raw Jitter2 on the same bodies";

    public IEnumerable<BenchResult> Run()
    {
        var engine = BuildEngine();
        var raw = BuildRaw();
        for (int i = 0; i < WarmupFrames; i++)
        {
            engine.Tick(Frame);
            raw.Frame();
        }

        // The two runs take turns frame by frame, so that whatever else the machine is doing falls on both alike.
        var frame = new FrameTimes(MeasuredFrames);
        var physics = new FrameTimes(MeasuredFrames);
        var rawTimes = new FrameTimes(MeasuredFrames);
        long engineAlloc = 0, rawAlloc = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(Frame);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            raw.Frame();
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            frame.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            physics.Add(engine.LastPhysicsMs);
            rawTimes.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            engineAlloc += a1 - a0;
            rawAlloc += a2 - a1;
        }
        raw.Dispose();

        yield return BenchResult.Frames("engine_frame", frame, engineAlloc / (double)MeasuredFrames);
        yield return BenchResult.Frames("engine_physics", physics, engineAlloc / (double)MeasuredFrames);
        yield return BenchResult.Frames("raw_jitter", rawTimes, rawAlloc / (double)MeasuredFrames);
        yield return BenchResult.Ratio("engine_overhead", physics.Percentile(50) / Math.Max(rawTimes.Percentile(50), 1e-9));
    }

    /// <summary>Where body i starts and what it is: alternating boxes and spheres in layers of 10 × 10.</summary>
    private static (Vector3 Position, bool IsBox) Layout(int i)
    {
        int layer = i / 100, row = i % 100 / 10, col = i % 10;
        var p = new Vector3((col - 4.5f) * 0.9f + layer * 0.05f, 1.0f + layer * 0.9f, (row - 4.5f) * 0.9f - layer * 0.05f);
        return (p, i % 2 == 0);
    }

    private const float BoxSize = 0.5f;
    private const float SphereRadius = 0.28f;
    private static readonly Vector3 TableSize = new(12, 1, 12);

    private static Runtime BuildEngine()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        runtime.Scenes.Register("bench", scene =>
        {
            var table = scene.CreateObject("table");
            table.Transform.Position = new Vector3(0, -0.5f, 0);
            table.AddComponent<BoxCollider>().Size = TableSize;

            for (int i = 0; i < Triggers; i++)
            {
                var zone = scene.CreateObject("zone" + i);
                zone.Transform.Position = new Vector3((i % 5 - 2) * 2.2f, 0.5f, (i / 5 - 1.5f) * 2.6f);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 1f, 1.2f);
                box.IsTrigger = true;
                zone.AddComponent<TriggerCounter>();
            }

            for (int i = 0; i < Bodies; i++)
            {
                var (pos, isBox) = Layout(i);
                var go = scene.CreateObject((isBox ? "box" : "ball") + i);
                go.Transform.Position = pos;
                if (isBox) go.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
                else go.AddComponent<SphereCollider>().Radius = SphereRadius;
                go.AddComponent<RigidBody>();
            }

            for (int i = 0; i < TweenCount; i++)
            {
                var go = scene.CreateObject("deco" + i);
                go.Transform.Position = new Vector3(20 + i % 20, 0, i / 20);
            }

            scene.CreateObject("rays").AddComponent<RayCaster>();
        });
        runtime.Scenes.LoadSceneNow("bench");
        // Tweens run for the whole measurement, back and forth.
        foreach (var root in runtime.Scenes.ActiveScene!.RootObjects)
            if (root.Name.StartsWith("deco", StringComparison.Ordinal))
                root.Transform.TweenPosition(root.Transform.Position + new Vector3(0, 2, 0), 0.7f).SetLoops(-1, true);

        return runtime;
    }

    private static RawWorld BuildRaw()
    {
        var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        world.Gravity = new Vector3(0, -9.81f, 0);
        var table = world.CreateRigidBody();
        table.AddShape(new BoxShape(TableSize), MassInertiaUpdateMode.Preserve);
        table.Position = new Vector3(0, -0.5f, 0);
        table.MotionType = MotionType.Static;
        table.SetMassInertia(1f);
        table.Friction = 0.6f;
        // The engine's defaults: drag 0, angular drag 0.05 per second at 0.02 s steps.
        float angular = 1f - 1f / (1f + 0.05f * Step);
        for (int i = 0; i < Bodies; i++)
        {
            var (pos, isBox) = Layout(i);
            var b = world.CreateRigidBody();
            b.AddShape(isBox ? new BoxShape(BoxSize) : new SphereShape(SphereRadius), MassInertiaUpdateMode.Preserve);
            b.Position = pos;
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            b.Damping = (0f, angular);
        }

        return new RawWorld(world);
    }

    /// <summary>A bare solver world stepped on the engine's frame clock.</summary>
    private sealed class RawWorld(World world)
    {
        private double _accumulator;

        public void Frame()
        {
            _accumulator += EngineScenario.Frame;
            while (_accumulator >= Step - 1e-6)
            {
                _accumulator -= Step;
                world.Step(Step, false);
            }
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>Casts the frame's rays down over the table, into one reused list.</summary>
    private sealed class RayCaster : Behaviour
    {
        private readonly List<RaycastHit> _hits = new();
        public int Total;

        protected internal override void Update()
        {
            for (int i = 0; i < RaysPerFrame; i++)
            {
                var origin = new Vector3((i % 10 - 4.5f) * 1.1f, 8f, (i / 10 - 4.5f) * 1.1f);
                Total += Physics.RaycastAll(new Ray(origin, -Vector3.UnitY), _hits, 20f);
            }
        }
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Inside;
        protected internal override void OnTriggerEnter(Collider other) => Inside++;
        protected internal override void OnTriggerExit(Collider other) => Inside--;
    }
}
