/*
 * Checks how a dish finished in a mini-game reaches the main level, where it replaces the raw
 * food. HandOffRig loads a main scene with the receivers and a mini scene on top with the dish;
 * each test then raises a static event and inspects what the receivers built. UserItemCoocker
 * copies one whole dish under its pivot, MacaronCoocker spreads a plate's pieces over several
 * pivots, and CoockingFood reveals a dish that was already in the level. As these events are
 * static, all three test classes belong to the "Statics" collection and do not run in parallel
 * with each other.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cooking;

/// <summary>A level with cooking receivers and a mini-game scene on top holding the finished dish.</summary>
internal sealed class HandOffRig
{
    /// <summary>
    /// The resetter, ingredients and button are assigned before buildMain runs, because that
    /// callback hands them to the receivers it creates. The main scene loads first, so the
    /// receivers already exist when the mini scene arrives.
    /// </summary>
    public HandOffRig(Action<Scene, HandOffRig> buildMain, Action<Scene, HandOffRig> buildMini)
    {
        World.Register("main", s =>
        {
            Resetter = s.CreateObject("Resetter").AddComponent<Resetter>();
            Ingredients = [s.AddMarker("Bread"), s.AddMarker("Ham")];
            Button = s.AddMarker("CookButton");
            buildMain(s, this);
        });
        World.Register("mini", s => buildMini(s, this));
        Main = World.LoadNow("main");
        Mini = World.LoadNow("mini", LoadSceneMode.Additive);
        // New objects usually go to the active scene. With the mini scene active, a copy found in
        // the main scene shows that the receiver put it there deliberately.
        World.Scenes.SetActiveScene(Mini);
        World.Frame();
    }

    public CookingWorld World { get; } = new();
    public Scene Main { get; }
    public Scene Mini { get; }
    public Resetter Resetter { get; private set; } = null!;
    public List<GameObject> Ingredients { get; private set; } = null!;
    public GameObject Button { get; private set; } = null!;
    public GameObject Dish { get; set; } = null!;

    /// <summary>
    /// Not the opposite of RawHidden: when just some of the objects are active both are false, so a
    /// half-done swap fails either check.
    /// </summary>
    public bool RawShown => Ingredients.All(i => i.ActiveSelf) && Button.ActiveSelf;
    public bool RawHidden => Ingredients.All(i => !i.ActiveSelf) && !Button.ActiveSelf;

    public UserItemCoocker AddUserCoocker(Scene s, FoodType type, Vector3 pivotAt, float scale = 1f)
    {
        var pivot = s.CreateObject("Pivot" + type);
        pivot.Transform.Position = pivotAt;
        // The turned pivot makes local and world rotation differ, so a test can tell which of the
        // two the copy takes from the dish.
        pivot.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var coocker = s.CreateObject("Coocker" + type).AddComponent<UserItemCoocker>();
        coocker._resetter = Resetter;
        coocker._readyType = type;
        coocker._ingredients = Ingredients;
        coocker._button = Button;
        coocker._pivot = pivot.Transform;
        coocker._mainScale = scale;
        return coocker;
    }

    /// <summary>A sandwich as the assembly board leaves it: a trigger on the root, a same-named
    /// part that keeps its collider, a food part with physics, and an inactive part.</summary>
    public static GameObject Sandwich(Scene s, bool meshCollider = false)
    {
        var dish = s.CreateObject("Sandwich");
        dish.Transform.Position = new Vector3(5f, 1f, 0f);
        dish.Transform.LocalRotation = MathX.Euler(0f, 30f, 0f);
        if (meshCollider)
        {
            dish.AddMesh(Primitives.Box(1f, 0.3f, 1f));
            dish.AddComponent<MeshCollider>();
        }
        else
        {
            var box = dish.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 0.3f, 1f);
            // Starts as a trigger so a test can see that the copy's collider was made solid,
            // without which the item would fall through things.
            box.IsTrigger = true;
        }
        dish.AddComponent<PlacableItem>();
        dish.AddPart("Sandwich");
        dish.AddPart("Tomato", food: true, body: true);
        dish.AddPart("Lettuce", food: true, body: true, active: false);
        return dish;
    }
}

[Collection("Statics")]
public sealed class UserItemCoockerTests
{
    [Fact]
    public void A_cooked_dish_becomes_a_draggable_copy_under_the_pivot_and_the_raw_food_goes()
    {
        UserItemCoocker coocker = null!;
        var rig = new HandOffRig(
            (s, r) => coocker = r.AddUserCoocker(s, FoodType.Sandwich, new Vector3(0f, 2f, 0f), scale: 2f),
            (s, r) => r.Dish = HandOffRig.Sandwich(s));

        // The event is static and names no receiver; the one built above gets it because it is
        // listening.
        UserItemCoocker.InvokeFoodCoocked(rig.Dish, true);

        // The dish in the mini-game is stripped in place: its food and the physics of parts named otherwise.
        var dish = rig.Dish.Transform;
        Assert.Null(rig.Dish.GetComponent<PlacableItem>());
        Assert.NotNull(rig.Dish.GetComponent<BoxCollider>());
        // This part has the same name as the root, and that name match is what lets it keep its
        // collider.
        Assert.NotNull(dish.Find("Sandwich")!.GameObject.GetComponent<Collider>());
        var tomato = dish.Find("Tomato")!.GameObject;
        Assert.Null(tomato.GetComponent<PlacableItem>());
        Assert.Null(tomato.GetComponent<Collider>());
        Assert.Null(tomato.GetComponent<RigidBody>());
        // The inactive part keeps both its food and its physics, so the stripping covers active
        // parts only.
        var lettuce = dish.Find("Lettuce")!.GameObject;
        Assert.NotNull(lettuce.GetComponent<PlacableItem>());
        Assert.NotNull(lettuce.GetComponent<RigidBody>());

        Assert.True(rig.RawHidden);

        var pivot = coocker._pivot!;
        var copy = Assert.Single(Enumerable.Range(0, pivot.ChildCount).Select(pivot.GetChild)).GameObject;
        Assert.Same(rig.Main, copy.Scene);
        CookingKit.Near(Vector3.Zero, copy.Transform.LocalPosition);
        // The scale is the receiver's own setting of 2, not the dish's.
        CookingKit.Near(new Vector3(2f), copy.Transform.LocalScale);
        CookingKit.Near(rig.Dish.Transform.LocalRotation, copy.Transform.LocalRotation);

        var body = copy.GetComponent<RigidBody>();
        Assert.NotNull(body);
        // The body has to be free to move, or the copy would hang at the pivot instead of falling.
        Assert.False(body!.IsKinematic);
        Assert.False(copy.GetComponent<BoxCollider>()!.IsTrigger);

        var item = copy.GetComponent<PlacableItem>();
        Assert.NotNull(item);
        Assert.Equal(FoodType.Sandwich, item!.Type);
        Assert.Equal(FoodSize.Huge, item.Size);
        Assert.Equal(3, item.Space);
        Assert.True(item._freezeRigidbodyAfterCollision);
        Assert.Same(body, item._rigidbody);
        // Registered with the resetter of the level, so the new item is among the food it knows.
        Assert.Contains(item, rig.Resetter._food);
        Assert.Null(copy.Transform.Find("Tomato")!.GameObject.GetComponent<Collider>());

        // The copy falls from the pivot and records where it came to rest.
        rig.World.Seconds(1f);
        Assert.True(copy.Transform.Position.Y < 2f);
        Assert.False(MathX.IsZero(item.StartPosition));
    }

    /// <summary>
    /// The dish is the same in both cases; the receiver's ready type alone decides whether the mesh
    /// collider is replaced.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Sandwich, false)]
    [InlineData(FoodType.IceCream, true)]
    public void A_mesh_collider_is_made_convex_and_an_ice_cream_gets_a_box_instead(FoodType type, bool swapped)
    {
        UserItemCoocker coocker = null!;
        var rig = new HandOffRig(
            (s, r) => coocker = r.AddUserCoocker(s, type, new Vector3(0f, 2f, 0f)),
            (s, r) => r.Dish = HandOffRig.Sandwich(s, meshCollider: true));

        UserItemCoocker.InvokeFoodCoocked(rig.Dish, true);
        var copy = coocker._pivot!.GetChild(0).GameObject;
        // Destroyed components stay until the frame ends, so right after the event an ice cream
        // has both colliders, and the mesh one has already been made convex.
        Assert.True(copy.GetComponent<MeshCollider>()!.Convex);
        Assert.Equal(swapped, copy.GetComponent<BoxCollider>() != null);

        // After one frame the removal has taken effect: an ice cream is left with its box alone, a
        // sandwich with its mesh collider and no box.
        rig.World.Frame();
        Assert.Equal(swapped, copy.GetComponent<MeshCollider>() == null);
        Assert.Equal(swapped, copy.GetComponent<BoxCollider>() != null);
    }

    [Fact]
    public void Leaving_without_cooking_changes_nothing_and_the_dish_can_be_cooked_later()
    {
        UserItemCoocker coocker = null!;
        var rig = new HandOffRig(
            (s, r) => coocker = r.AddUserCoocker(s, FoodType.Rice, new Vector3(0f, 2f, 0f)),
            (s, r) => r.Dish = HandOffRig.Sandwich(s));

        // A player who leaves may have no dish to pass, so null must be accepted when the cooked
        // flag is false.
        UserItemCoocker.InvokeFoodCoocked(null, false);
        UserItemCoocker.InvokeFoodCoocked(rig.Dish, false);
        UserItemCoocker.InvokeMultipleFoodCoocked(rig.Dish, FoodType.Rice, false);
        Assert.True(rig.RawShown);
        Assert.Equal(0, coocker._pivot!.ChildCount);
        // The food component is still there, so the refused calls did not strip the dish and it
        // can be cooked afterwards.
        Assert.NotNull(rig.Dish.Transform.Find("Tomato")!.GameObject.GetComponent<PlacableItem>());

        UserItemCoocker.InvokeFoodCoocked(rig.Dish, true);
        Assert.True(rig.RawHidden);
        Assert.Equal(1, coocker._pivot.ChildCount);
    }

    [Fact]
    public void Two_receivers_take_a_typed_dish_once_and_a_plain_dish_each()
    {
        UserItemCoocker rice = null!, iceCream = null!;
        var rig = new HandOffRig(
            (s, r) =>
            {
                rice = r.AddUserCoocker(s, FoodType.Rice, new Vector3(-2f, 2f, 0f));
                iceCream = r.AddUserCoocker(s, FoodType.IceCream, new Vector3(2f, 2f, 0f));
            },
            (s, r) => r.Dish = HandOffRig.Sandwich(s));

        // The typed event reaches both receivers, but just the one whose ready type matches may
        // take the dish.
        UserItemCoocker.InvokeMultipleFoodCoocked(rig.Dish, FoodType.IceCream, true);
        Assert.Equal(0, rice._pivot!.ChildCount);
        Assert.Equal(1, iceCream._pivot!.ChildCount);
        Assert.Equal(FoodType.IceCream, iceCream._pivot.GetChild(0).GameObject.GetComponent<PlacableItem>()!.Type);

        // No receiver makes salad, so the dish is dropped without an error and without a copy.
        UserItemCoocker.InvokeMultipleFoodCoocked(rig.Dish, FoodType.Salad, true);
        Assert.Equal(0, rice._pivot.ChildCount);

        // The plain event carries no type, so each receiver takes a copy: rice gets its first and
        // ice cream its second. The same dish object serves several times because receivers work
        // with copies.
        UserItemCoocker.InvokeFoodCoocked(rig.Dish, true);
        Assert.Equal(1, rice._pivot.ChildCount);
        Assert.Equal(2, iceCream._pivot.ChildCount);
    }
}

[Collection("Statics")]
public sealed class MacaronCoockerTests
{
    /// <summary>
    /// Builds a receiver with three landing spots and a plate with the given number of pieces. The
    /// spots are one unit apart at x = -1, 0 and 1, so each piece has a different place to end up.
    /// </summary>
    private static (HandOffRig Rig, MacaronCoocker Coocker) Build(int pieces)
    {
        MacaronCoocker coocker = null!;
        var rig = new HandOffRig(
            (s, r) =>
            {
                var pivot = s.CreateObject("MacaronPivot");
                pivot.Transform.Position = new Vector3(0f, 2f, 0f);
                // Turned so that the copy's upright world rotation, checked later, cannot simply
                // be inherited from the pivot. The plate is turned for the same purpose.
                pivot.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
                coocker = s.CreateObject("MacaronCoocker").AddComponent<MacaronCoocker>();
                coocker._resetter = r.Resetter;
                coocker._readyType = FoodType.Macaron;
                coocker._ingredients = r.Ingredients;
                coocker._button = r.Button;
                coocker._pivot = pivot.Transform;
                coocker._mainScale = 0.5f;
                for (int i = 0; i < 3; i++)
                {
                    var p = s.CreateObject("Spot" + i);
                    p.Transform.Position = new Vector3(i - 1f, 1.5f, 1f);
                    coocker._pivots.Add(p.Transform);
                }
            },
            (s, r) =>
            {
                var plate = s.CreateObject("Macarons");
                plate.Transform.Position = new Vector3(4f, 1f, 0f);
                plate.Transform.Rotation = MathX.Euler(0f, 20f, 0f);
                for (int i = 0; i < pieces; i++)
                {
                    var piece = plate.CreateChild("Macaron");
                    piece.Transform.LocalPosition = new Vector3(i * 0.3f, 0f, 0f);
                    piece.AddComponent<RigidBody>().IsKinematic = true;
                    // The middle piece has a mesh but no collider, while the others have triggers,
                    // so one plate covers both ways of becoming solid.
                    if (i == 1) piece.AddMesh(Primitives.Sphere(0.1f, 8, 6));
                    else piece.AddComponent<SphereCollider>().IsTrigger = true;
                    piece.AddComponent<PlacableItem>();
                    piece.AddPart("Cream", body: true);
                }
                r.Dish = plate;
            });
        return (rig, coocker);
    }

    [Fact]
    public void Every_piece_becomes_a_small_item_at_its_own_pivot_and_the_mini_game_dish_is_untouched()
    {
        var (rig, coocker) = Build(pieces: 3);

        MacaronCoocker.InvokeFoodCoocked(rig.Dish, true);

        Assert.True(rig.RawHidden);
        var copy = Assert.Single(Enumerable.Range(0, coocker._pivot!.ChildCount).Select(coocker._pivot.GetChild)).GameObject;
        Assert.Same(rig.Main, copy.Scene);
        CookingKit.Near(Vector3.Zero, copy.Transform.LocalPosition);
        // World rotation is compared here, unlike the single-dish receiver, whose copy keeps the
        // dish's local rotation.
        CookingKit.Near(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal(3, copy.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var piece = copy.Transform.GetChild(i).GameObject;
            // Pieces and spots are paired by index, and the comparison uses world positions
            // because the spots are not children of the plate.
            CookingKit.Near(coocker._pivots[i].Position, piece.Transform.Position);
            // The scale is applied to each piece, not to the plate that holds them.
            CookingKit.Near(new Vector3(0.5f), piece.Transform.LocalScale);
            Assert.False(piece.GetComponent<RigidBody>()!.IsKinematic);
            var item = piece.GetComponent<PlacableItem>()!;
            Assert.Equal((FoodType.Macaron, FoodSize.Small, 3), (item.Type, item.Size, item.Space));
            Assert.True(item._freezeRigidbodyAfterCollision);
            Assert.Contains(item, rig.Resetter._food);
            var cream = piece.Transform.Find("Cream")!.GameObject;
            Assert.Null(cream.GetComponent<Collider>());
            Assert.Null(cream.GetComponent<RigidBody>());
        }
        // A piece without a collider gets a convex mesh collider; the others are made solid.
        Assert.True(copy.Transform.GetChild(1).GameObject.GetComponent<MeshCollider>()!.Convex);
        Assert.False(copy.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!.IsTrigger);

        // This receiver strips its copy, so the original keeps its food and colliders, whereas the
        // single-dish receiver strips the original in place.
        for (int i = 0; i < 3; i++)
        {
            var original = rig.Dish.Transform.GetChild(i).GameObject;
            Assert.NotNull(original.GetComponent<PlacableItem>());
            Assert.NotNull(original.Transform.Find("Cream")!.GameObject.GetComponent<Collider>());
        }
    }

    [Fact]
    public void A_dish_without_pieces_places_nothing_and_keeps_the_raw_food()
    {
        // An empty plate still counts as cooked in the call, yet hiding the raw food would leave
        // the player with nothing, so all of it must remain.
        var (rig, coocker) = Build(pieces: 0);
        MacaronCoocker.InvokeFoodCoocked(rig.Dish, true);
        Assert.True(rig.RawShown);
        Assert.DoesNotContain(rig.Resetter._food, i => i.Type == FoodType.Macaron);
    }

    [Fact]
    public void Leaving_without_cooking_places_nothing()
    {
        var (rig, coocker) = Build(pieces: 3);
        MacaronCoocker.InvokeFoodCoocked(null, false);
        Assert.True(rig.RawShown);
        Assert.Equal(0, coocker._pivot!.ChildCount);
    }
}

[Collection("Statics")]
public sealed class CoockingFoodTests
{
    [Fact]
    public void The_entry_of_the_cooked_type_swaps_its_raw_food_for_the_prebuilt_dish()
    {
        CoockingFoodIngredients salad = null!, soup = null!;
        // The fixture itself is not kept: the two captured entries are all the test needs, and one
        // frame lets the list start before events are raised.
        new Fixture(s =>
        {
            CoockingFoodIngredients Entry(FoodType type)
            {
                var e = s.CreateObject("Entry" + type).AddComponent<CoockingFoodIngredients>();
                e._readyFoodType = type;
                e._coockingButton = s.AddMarker("Button" + type);
                var dish = s.AddMarker("Dish" + type);
                // The prebuilt dish starts hidden, so it becoming active is the visible result of
                // cooking.
                dish.SetActive(false);
                e._coockedFood = dish;
                e._ingredients = [s.AddMarker("Raw" + type)];
                return e;
            }
            salad = Entry(FoodType.Salad);
            // Despite the variable's name this entry is of type Sandwich, which is the type the
            // calls below use to reach it.
            soup = Entry(FoodType.Sandwich);
            s.CreateObject("Cooking").AddComponent<CoockingFood>()._coockingList = [salad, soup];
        }).Frame();

        // Each helper demands that dish, button and raw food agree, so an entry that is swapped
        // halfway satisfies neither.
        static bool Cooked(CoockingFoodIngredients e) =>
            e._coockedFood!.ActiveSelf && !e._coockingButton!.ActiveSelf && !e._ingredients[0].ActiveSelf;
        static bool Raw(CoockingFoodIngredients e) =>
            !e._coockedFood!.ActiveSelf && e._coockingButton!.ActiveSelf && e._ingredients[0].ActiveSelf;

        // The first call names a known type without cooking it, and the second cooks a type that
        // no entry has. Both must leave the two entries as they were.
        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, false);
        CoockingFood.InvokeFoodCoocked(FoodType.Apple, true);
        Assert.True(Raw(salad) && Raw(soup));

        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, true);
        // The other entry stays raw, which shows that the type selects one entry and does not swap
        // the whole list.
        Assert.True(Raw(salad));
        Assert.True(Cooked(soup));
    }
}
