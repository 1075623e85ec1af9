/*
 * Drives SkewersMover with simulated pointer input over a table that holds one skewer and one
 * cheese, and checks what gets picked, how it is carried and where it ends up. Build wires the
 * mover to a SkewersPlacer and records the mover's events in Clicked and Stops. The tests then tap
 * or drag between screen points projected from world positions. Since the placer listens to the
 * same mover, a release also runs the sticking.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Skewers;

/// <summary>Dragging skewers with the pointer over a real table.</summary>
public class SkewersMoverTests
{
    private sealed class Table
    {
        public Fixture F = null!;
        public Camera Camera = null!;
        public SkewersMover Mover = null!;
        public SkewersPlacer Placer = null!;
        public PlacableItem Skewer = null!, Food = null!;
        public readonly List<string> Clicked = new();
        public int Stops;
        public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);
    }

    private static Table Build()
    {
        var t = new Table();
        t.F = new Fixture(s =>
        {
            t.Camera = s.AddTopCamera();
            s.AddTable();
            t.Skewer = s.AddFood("Skewer", new Vector3(-2f, 0.25f, -2f), FoodType.Decorations);
            t.Food = s.AddFood("Cheese", new Vector3(2f, 0.25f, 2f), FoodType.Cheese);
            t.Mover = s.CreateObject("SkewersMover").AddComponent<SkewersMover>();
            t.Mover._camera = t.Camera;
            t.Mover._table = TestScenes.TableMask;
            t.Placer = s.CreateObject("SkewersPlacer").AddComponent<SkewersPlacer>();
            t.Placer._mover = t.Mover;
            t.Placer._doneButton = s.CreateObject("SkewerDone");
            t.Placer._doneButton.SetActive(false);
        });
        t.Mover.OnFoodClicked += go => t.Clicked.Add(go.Name);
        t.Mover.OnStopDragging += () => t.Stops++;
        // Forty frames, about 0.67 s, pass before a test reads a position, so the pointer is aimed
        // at where the items have come to rest.
        t.F.Frames(40);
        return t;
    }

    [Fact]
    public void Only_skewers_are_picked()
    {
        var t = Build();

        t.F.Tap(t.ScreenOf(t.Food.Transform.Position));

        Assert.Empty(t.Clicked);
        Assert.Equal(0, t.Stops);
        Assert.Null(t.Mover._draggingObject);
    }

    [Fact]
    public void A_picked_skewer_shrinks_rises_and_follows_the_pointer()
    {
        var t = Build();
        var scale = t.Skewer.Transform.LocalScale;

        // The pointer stays down, so the asserts below see the skewer while it is carried and not
        // after it has stuck.
        t.F.Drag(t.ScreenOf(t.Skewer.Transform.Position), t.ScreenOf(new Vector3(0f, 0f, 0f)), steps: 30, release: false);

        Assert.Equal(["Skewer"], t.Clicked);
        Assert.True(t.Skewer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.InRange(t.Skewer.Transform.Position.Y, 1.4f, 1.6f);
        Assert.InRange(Vector2.Distance(new Vector2(t.Skewer.Transform.Position.X, t.Skewer.Transform.Position.Z), Vector2.Zero), 0f, 1f);
        Assert.Equal(scale / 1.5f, t.Skewer.Transform.LocalScale);
    }

    [Fact]
    public void A_released_skewer_sticks_into_the_nearest_food()
    {
        var t = Build();

        // The drop point is about 0.7 units from the cheese, the one food here that is not a
        // skewer.
        t.F.Drag(t.ScreenOf(t.Skewer.Transform.Position), t.ScreenOf(new Vector3(1.5f, 0f, 1.5f)), steps: 20);

        Assert.Equal(1, t.Stops);
        Assert.Null(t.Mover._draggingObject);
        Assert.Same(t.Food.Transform, t.Skewer.Transform.Parent);
        Assert.Equal(1, t.Placer.Counter);
        // A further second of physics must not separate the two.
        t.F.Seconds(1f);
        LunchboxAssert.Near(t.Food.Transform.Position, t.Skewer.Transform.Position, 0.01f); // it moves with the food
    }
}
