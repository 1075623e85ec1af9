using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

[Collection("Statics")]
public sealed class MacaronTransitionsTests
{
    /// <summary>The tray with the table's steps around it: shells on the table, a piping bag, the tops
    /// (their group authored at half size), the jars, four buttons, and a drawer whose toppings finish
    /// as soon as they start.</summary>
    private sealed class Rig
    {
        public Rig()
        {
            Tray = new TrayRig((s, tray) =>
            {
                Shells = Group(s, "ShellsOnTable");
                Bags = Group(s, "Bags", active: false);
                Tops = Group(s, "Tops", active: false, scale: 0.5f);
                Jars = Group(s, "Jars", active: false);
                Buttons = Enumerable.Range(1, 4).Select(i => { var b = s.CreateObject($"Button_{i}"); b.SetActive(false); return b; }).ToArray();

                var bag = Bags.GameObject.CreateChild("Bag");
                bag.Transform.Position = new Vector3(2f, 0.3f, 2.5f);
                bag.AddComponent<RigidBody>().IsKinematic = true;
                var bagCollider = bag.AddComponent<BoxCollider>();
                bagCollider.Size = new Vector3(0.6f);
                Bag = bag.Transform;
                CreamMover = s.CreateObject("CreamMover").AddComponent<CreamMover>();
                CreamMover._camera = tray.Camera;
                CreamMover._mask = TestScenes.TableMask;
                CreamMover._creams = [bagCollider];

                Drawer = s.CreateObject("Drawer").AddComponent<MacaronDrawer>();
                Drawer._requiredTime = 0f;

                Transitions = s.CreateObject("Transitions").AddComponent<MacaronTransitions>();
                Transitions._hide = [Shells, Buttons[0].Transform];
                Transitions._show = [Bags];
                Transitions._secondPhaseHide = [Bags, Buttons[1].Transform];
                Transitions._secondPhaseShow = [Tops];
                Transitions._thirdPhaseShow = [Jars];
                Transitions._return = tray.Return;
                Transitions._trigger = tray.Trigger;
                Transitions._drawer = Drawer;
                Transitions._mover = CreamMover;
                Transitions._firstButton = Buttons[0];
                Transitions._secondButton = Buttons[1];
                Transitions._thirdButton = Buttons[2];
                Transitions._fourthButton = Buttons[3];
            });
        }

        public TrayRig Tray { get; }
        public Transform Shells { get; private set; } = null!;
        public Transform Bags { get; private set; } = null!;
        public Transform Tops { get; private set; } = null!;
        public Transform Jars { get; private set; } = null!;
        public GameObject[] Buttons { get; private set; } = null!;
        public Transform Bag { get; private set; } = null!;
        public CreamMover CreamMover { get; private set; } = null!;
        public MacaronDrawer Drawer { get; private set; } = null!;
        public MacaronTransitions Transitions { get; private set; } = null!;
        public Fixture Fixture => Tray.Fixture;

        public void PickBag()
        {
            Fixture.Press(Tray.Screen(Bag.Position));
            Fixture.Release(Tray.Screen(Bag.Position));
        }

        private static Transform Group(Scene s, string name, bool active = true, float scale = 1f)
        {
            var go = s.CreateObject(name);
            go.Transform.LocalScale = new Vector3(scale);
            go.SetActive(active);
            return go.Transform;
        }
    }

    [Fact]
    public void The_table_moves_from_shells_to_cream_to_tops_to_toppings_and_sends_the_macarons_back_once()
    {
        var rig = new Rig();
        var tray = rig.Tray;
        var shells = Enumerable.Range(0, 3).Select(_ => tray.Lay(FoodType.MacaronBottom)).ToList();
        var tops = Enumerable.Range(0, 3).Select(_ => tray.Lay(FoodType.MacaronTop, height: 0.1f)).ToList();
        // Waiting on the table as kinematic bodies, as the scene's food does until first dropped.
        foreach (var t in tops)
        {
            t.GetComponent<RigidBody>()!.IsKinematic = true;
            t.Transform.SetParent(rig.Tops, true);
        }

        tray.DropOnTray(shells[0]);
        Assert.True(rig.Buttons[0].ActiveSelf);
        tray.DropOnTray(shells[1]);
        tray.DropOnTray(shells[2]);
        rig.Fixture.Seconds(0.6f);
        // Shells: the table's shells and the first button go, the bags come.
        Assert.False(rig.Shells.GameObject.ActiveSelf);
        Assert.False(rig.Buttons[0].ActiveSelf);
        Assert.True(rig.Bags.GameObject.ActiveSelf);
        Assert.False(tray.Trigger._isAllowedToPlace);

        // Taking a bag puts the tray away; each take gathers the shells again.
        rig.PickBag();
        Assert.False(tray.Trigger.GameObject.ActiveSelf);
        rig.PickBag();
        rig.PickBag();
        var receivers = shells.Select(s => s.GetComponent<CreamReceiver>()!).ToList();
        for (int i = 0; i < 100; i++) receivers[0].AddCream();
        Assert.True(rig.Buttons[1].ActiveSelf);
        Assert.False(tray.Trigger.GameObject.ActiveSelf);
        for (int i = 0; i < 100; i++) receivers[1].AddCream();
        for (int i = 0; i < 100; i++) receivers[2].AddCream();
        Assert.Equal(3, rig.Transitions.CompletedReceivers);
        Assert.Equal(9, rig.Transitions._receiverCounter);

        // Cream: however many times it is called for in that frame, the step runs once, so the
        // tops grow back to the half size they were authored at (a second run would grow them to full size).
        rig.Fixture.Seconds(0.6f);
        Assert.True(tray.Trigger.GameObject.ActiveSelf);
        Assert.False(tray.Trigger.IsFirstStage);
        Assert.False(rig.Bags.GameObject.ActiveSelf);
        Assert.True(rig.Tops.GameObject.ActiveSelf);
        CookingKit.Near(new Vector3(0.5f), rig.Tops.LocalScale, 1e-3f);

        tray.DropOnTray(tops[0]);
        Assert.True(rig.Buttons[2].ActiveSelf);
        tray.DropOnTray(tops[1]);
        tray.DropOnTray(tops[2]);
        rig.Fixture.Seconds(0.6f);
        // Tops: the third button and the tops' group go (the placed tops stay on their shells), the jars come.
        Assert.False(rig.Buttons[2].ActiveSelf);
        Assert.False(rig.Tops.GameObject.ActiveSelf);
        Assert.True(rig.Jars.GameObject.ActiveSelf);
        Assert.All(tops, t => Assert.True(t.GameObject.ActiveInHierarchy));

        var handed = new List<(GameObject?, bool)>();
        void Record(GameObject? reference, bool cooked) => handed.Add((reference, cooked));
        MacaronCoocker.OnFoodCoocked += Record;
        try
        {
            rig.Drawer.StartDrawing();
            Assert.True(rig.Buttons[3].ActiveSelf);
            Assert.Empty(handed);
            rig.Drawer.StartDrawing();
            Assert.Equal(new (GameObject?, bool)[] { (tray.Parent, true) }, handed);
            // A serve button pressed after that, or a third topping, hands nothing more back.
            tray.Return.ReturnToMain();
            rig.Drawer.StartDrawing();
            tray.Return.ReturnWithoutCoocking();
            Assert.Single(handed);
        }
        finally { MacaronCoocker.OnFoodCoocked -= Record; }
        Assert.Equal(3, tray.Parent.Transform.ChildCount);
    }

    [Fact]
    public void The_buttons_move_the_table_on_by_hand_with_fewer_shells()
    {
        var rig = new Rig();
        var tray = rig.Tray;
        tray.DropOnTray(tray.Lay(FoodType.MacaronBottom));
        rig.Transitions.FirstExchange();
        rig.Fixture.Seconds(0.6f);
        Assert.True(rig.Bags.GameObject.ActiveSelf);
        var late = tray.Lay(FoodType.MacaronBottom);
        tray.DropOnTray(late);
        Assert.Equal(1, tray.Trigger.Counter);

        rig.Transitions.SecondExchange();
        rig.Fixture.Seconds(0.6f);
        Assert.True(rig.Tops.GameObject.ActiveSelf);
        tray.DropOnTray(tray.Lay(FoodType.MacaronTop, height: 0.1f));
        // One shell: its top ends the tops.
        rig.Fixture.Seconds(0.6f);
        Assert.True(rig.Jars.GameObject.ActiveSelf);
    }
}
