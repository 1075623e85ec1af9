using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;
using Tiffin.Game.Prediction;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// A draggable piece of food: its model, a rigid body (kinematic until first dropped, so the
/// table stays tidy), a box collider fitted to the model and the placeable item that tells the
/// compartments its type, size and space.
/// </summary>
public static class FoodItem
{
    public static GameObject Create(Scene scene, string name, Transform? parent, string type, FoodSize size, int space, Vector3 position, float yaw = 0f) =>
        Create(scene, name, parent, FoodModels.For(type), Enum.Parse<FoodType>(type), size, space, position, yaw);

    /// <summary>A draggable item drawn with its own mesh (ingredients that only a mini-game uses).</summary>
    public static GameObject Create(Scene scene, string name, Transform? parent, Mesh mesh, FoodType type, FoodSize size, int space, Vector3 position, float yaw = 0f)
    {
        var go = Prefab.Model(scene, name, parent, mesh, Prefab.Surface(0.35f), position, new Vector3(0, yaw, 0));
        var body = go.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        body.Drag = 0.5f;
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = mesh.Bounds.Center;
        collider.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.06f));
        collider.Friction = 0.9f;
        go.AddComponent<Food>();
        var item = go.AddComponent<PlacableItem>();
        item._type = type;
        item._size = size;
        item._space = space;
        return go;
    }

    /// <summary>Adds the see-through landing copy shown while the item is pressed.</summary>
    public static void AddFallPrediction(GameObject item)
    {
        var prediction = item.AddComponent<FallPredictionItem>();
        prediction._predcitionMaterial = new Material(Color.White.WithAlpha(0.35f), "landing copy") { Transparent = true, Unlit = true, CastShadows = false };
    }

    /// <summary>An inactive model of a food turned to show its top, for checklist icons.</summary>
    public static GameObject IconModel(Scene scene, Transform parent, string type)
    {
        var root = Prefab.Empty(scene, $"Icon_{type}", parent, Vector3.Zero);
        Prefab.Model(scene, "Model", root.Transform, FoodModels.For(type), Prefab.Surface(0.35f), Vector3.Zero, new Vector3(-32, 25, 0));
        return root;
    }
}
