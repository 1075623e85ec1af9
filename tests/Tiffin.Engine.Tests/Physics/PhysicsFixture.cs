/*
 * Gives physics tests a small world of their own and a way to see contact messages. A test creates
 * a PhysicsFixture, builds objects with its helpers, may add a ReportLog to one of them, and then
 * calls Steps to run frames before reading poses or recorded lines.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

/// <summary>A strict runtime with an empty scene loaded, and helpers to build physics objects.</summary>
internal sealed class PhysicsFixture
{
    public readonly Runtime Runtime = new(new RuntimeOptions { Strict = true });
    public readonly Scene Scene;

    public PhysicsFixture()
    {
        Runtime.Scenes.Register("test", _ => { });
        // The scene must be registered under this name first. Loading it here means the helpers
        // can create objects in it straight away.
        Scene = Runtime.Scenes.LoadSceneNow("test");
    }

    public PhysicsWorld Physics => Runtime.Physics;

    public GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false, int layer = 0)
    {
        var go = Runtime.CreateObject(name, Scene);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // The size goes on the collider and the transform's scale stays at one, so tests can read
        // sizes as world units.
        box.Size = size;
        box.IsTrigger = trigger;
        // Without a body the collider is static. The body comes last, when the collider is already
        // set up.
        if (body) go.AddComponent<RigidBody>();
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool body = false, bool trigger = false)
    {
        var go = Runtime.CreateObject(name, Scene);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        if (body) go.AddComponent<RigidBody>();
        return go;
    }

    public void Steps(int frames) => Runtime.Run(frames);
}

/// <summary>Records the trigger and contact reports an object receives, as "enter:other" lines.</summary>
internal sealed class ReportLog : Behaviour
{
    /// <summary>
    /// Lines stay in order of arrival and are not cleared, so a repeated report shows as an extra
    /// line.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Name);
    /// <summary>
    /// Also keeps the collision itself, so that tests can check details such as the contact point.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) { Lines.Add("hit:" + collision.Collider.Name); Collisions.Add(collision); }
    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("part:" + collision.Collider.Name);
}
