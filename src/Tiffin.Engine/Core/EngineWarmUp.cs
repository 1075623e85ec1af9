using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Runs what the engine compiles on first use, away from the game: rotations made from small and
/// large angles, tweens of every kind of value with every ease, and a small physics scene in a runtime of its own (every collider kind resting
/// on, rolling over and striking every other, a trigger, a kinematic pusher, frozen axes, ray and
/// sphere queries, bodies going to sleep, woken and removed). A few tens of milliseconds of
/// compiling inside a frame is a freeze the player sees; run on a worker while the window opens,
/// it leaves the game's own first contacts with nothing to compile. The game's runtime is not touched.
/// </summary>
public static class EngineWarmUp
{
    private const float Step = 1f / 60f;

    /// <summary>Runs it all through; returns the contacts and trigger entries the scene saw.</summary>
    public static int Run()
    {
        Rotations();
        var runtime = new Runtime(new RuntimeOptions { Log = new Log { MinimumLevel = LogLevel.Error, KeepRecent = 0 } });
        runtime.Scenes.Register("physics warm-up", _ => { });
        var scene = runtime.Scenes.LoadSceneNow("physics warm-up");
        var listeners = new List<Listener>();

        // The ground: a box, a trough of triangles and a hull, all static.
        Static(runtime, scene, "floor", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(12, 1, 12);
        var trough = Static(runtime, scene, "trough", new Vector3(3, 0, 0));
        trough.AddComponent<MeshCollider>().SharedMesh = Primitives.Box(2, 0.4f, 2);
        var dome = Static(runtime, scene, "dome", new Vector3(-3, 0, 0));
        var hull = dome.AddComponent<MeshCollider>();
        hull.SharedMesh = Primitives.Hemisphere(0.8f, 10, 4);
        hull.Convex = true;
        var ball = Static(runtime, scene, "post", new Vector3(0, 0.2f, 3));
        ball.AddComponent<SphereCollider>().Radius = 0.4f;

        // Bodies of every kind, dropped in piles over each part of the ground.
        var bodies = new List<RigidBody>();
        Vector3[] drops = [new(0, 1, 0), new(3, 1, 0), new(-3, 1.2f, 0), new(0, 1, 3)];
        for (int i = 0; i < drops.Length * 5; i++)
        {
            var at = drops[i % drops.Length] + new Vector3(0.1f * (i % 3), 0.6f * (i / drops.Length), 0.1f * (i % 2));
            var go = runtime.CreateObject("body " + i, scene);
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * i, 0.1f * i);
            switch (i % 5)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.3f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.2f; break;
                case 2:
                    var off = go.AddComponent<BoxCollider>();
                    off.Size = new Vector3(0.3f);
                    off.Center = new Vector3(0.1f, 0, 0);
                    go.AddComponent<SphereCollider>().Center = new Vector3(-0.1f, 0.1f, 0);
                    break;
                case 3: go.AddComponent<MeshCollider>().SharedMesh = Primitives.Cylinder(0.15f, 0.3f, 8); break;
                default:
                    var s = go.AddComponent<SphereCollider>();
                    s.Radius = 0.15f;
                    s.Center = new Vector3(0, 0.05f, 0);
                    break;
            }
            var rb = go.AddComponent<RigidBody>();
            rb.Mass = 0.5f + 0.1f * i;
            if (i % 4 == 1) rb.CollisionDetection = CollisionDetectionMode.Continuous;
            if (i % 7 == 3) rb.Constraints = RigidBodyConstraints.FreezeRotation;
            listeners.Add(go.AddComponent<Listener>());
            bodies.Add(rb);
        }

        var trigger = runtime.CreateObject("trigger", scene);
        trigger.Transform.Position = new Vector3(0, 0.5f, 0);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3, 1, 3);
        zone.IsTrigger = true;
        listeners.Add(trigger.AddComponent<Listener>());

        var pusher = runtime.CreateObject("pusher", scene);
        pusher.Transform.Position = new Vector3(-5, 0.3f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 2f);
        var push = pusher.AddComponent<RigidBody>();
        push.IsKinematic = true;
        push.UseGravity = false;

        Tweens(runtime, pusher);

        var hits = new List<RaycastHit>();
        var near = new List<Collider>();
        for (int frame = 0; frame < 420; frame++)
        {
            if (frame < 200) pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            if (frame % 20 == 0)
            {
                var down = new Ray(new Vector3(0.1f * (frame % 60) - 3, 4, 0), -Vector3.UnitY);
                runtime.Physics.Raycast(down, out _);
                runtime.Physics.RaycastAll(down, hits);
                runtime.Physics.OverlapSphere(new Vector3(0, 0.3f, 0), 1.5f, near, includeTriggers: true);
            }
            if (frame == 300)
            {
                // Settled bodies are asleep by now: wake a few, push them and throw one away.
                bodies[0].AddForce(new Vector3(0, 40, 0), ForceMode.Impulse);
                bodies[1].AddTorque(new Vector3(0, 5, 0), ForceMode.Impulse);
                bodies[2].Velocity = new Vector3(1, 2, 0);
                bodies[3].WakeUp();
                bodies[4].Sleep();
                runtime.DestroyImmediate(bodies[5].GameObject);
                bodies[6].IsKinematic = true;
                bodies[7].Mass = 2f;
            }
            runtime.Tick(Step);
        }
        int seen = listeners.Sum(l => l.Count);
        runtime.Scenes.UnloadSceneAsync(scene);
        runtime.Tick(Step);
        return seen;
    }

    // The runtime's vector sine and cosine take another path for large angles.
    private static void Rotations()
    {
        var sum = Quaternion.Identity;
        foreach (float a in (ReadOnlySpan<float>)[0.1f, 1.3f, -2.9f, 40f, -700f, 123456f])
        {
            sum *= Quaternion.CreateFromYawPitchRoll(a, -a, a * 0.5f);
            sum *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            _ = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateFromYawPitchRoll(a, a, a);
            _ = MathF.Sin(a) + MathF.Cos(a) + MathF.SinCos(a).Cos;
        }
        _ = MathX.ToEuler(Quaternion.Normalize(sum));
    }

    // Each kind of value a tween moves is compiled apart; each ease is its own curve.
    private static void Tweens(Runtime runtime, GameObject target)
    {
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < eases.Length; i++)
        {
            runtime.Tweens.Float(0f, 1f, 0.2f, _ => { }, target).SetEase(eases[i]);
            runtime.Tweens.Vector(Vector3.Zero, Vector3.One, 0.2f, _ => { }, target).SetEase(eases[i]).SetLoops(2, yoyo: true);
            runtime.Tweens.Color(Color.White, Color.Black, 0.2f, _ => { }, target).SetEase(eases[i]).SetDelay(0.05f);
        }
        var t = runtime.CreateObject("tweened", target.Scene).Transform;
        t.TweenPosition(Vector3.One, 0.3f);
        t.TweenLocalPosition(Vector3.UnitY, 0.3f);
        t.TweenScale(1.2f, 0.3f).OnComplete(() => t.TweenScale(Vector3.One, 0.1f));
        t.TweenRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.3f);
        t.TweenLocalRotation(Quaternion.Identity, 0.3f);
        runtime.Tweens.Delay(0.1f, () => runtime.Tweens.IsTweening(t.GameObject), target);
    }

    private static GameObject Static(Runtime runtime, Scene scene, string name, Vector3 position)
    {
        var go = runtime.CreateObject(name, scene);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>Takes the contact and trigger reports, so their delivery runs too.</summary>
    private sealed class Listener : Behaviour
    {
        public int Count;
        protected internal override void OnCollisionEnter(Collision collision) => Count++;
        protected internal override void OnCollisionExit(Collision collision) { }
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) { }
    }
}
