using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Tests.TestSupport;

/// <summary>Small building blocks of test scenes: a camera over a table and food items on it.</summary>
public static class TestScenes
{
    /// <summary>The layer the test tables are on.</summary>
    public const int TableLayer = 8;
    public const int TableMask = 1 << TableLayer;

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera AddCamera(this Scene scene, Vector3 position, Vector3 target, string name = "Camera")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LookAt(target, Vector3.UnitZ);
        return go.AddComponent<Camera>();
    }

    /// <summary>A camera straight above the origin looking down (screen up = world +z).</summary>
    public static Camera AddTopCamera(this Scene scene, float height = 8f) =>
        scene.AddCamera(new Vector3(0, height, 0), Vector3.Zero);

    /// <summary>A static table slab whose top surface is at y = 0, on the table layer.</summary>
    public static GameObject AddTable(this Scene scene, float size = 20f, string name = "Table")
    {
        var go = scene.CreateObject(name);
        go.Layer = TableLayer;
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>A food cube with a rigid body, a box collider and a <see cref="PlacableItem"/>.</summary>
    public static PlacableItem AddFood(this Scene scene, string name, Vector3 position, FoodType type = FoodType.Apple,
        FoodSize size = FoodSize.Small, float edge = 0.5f, bool kinematic = false)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        go.AddComponent<BoxCollider>().Size = new Vector3(edge);
        var item = go.AddComponent<PlacableItem>();
        item._type = type;
        item._size = size;
        return item;
    }

    /// <summary>A food mover using <paramref name="camera"/> and the test table layer.</summary>
    public static FoodMover AddFoodMover(this Scene scene, Camera camera)
    {
        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        mover._table = TableMask;
        return mover;
    }
}
