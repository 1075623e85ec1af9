/*
 * Checks how UI elements are placed, hit-tested, ordered and cloned under a canvas. Each test
 * builds its own small tree with UIFactory in a fresh EngineKit, then reads geometry from the
 * elements or asks the runtime's UI for hits, draw lists and canvases. The expected numbers rest
 * on a root canvas whose centre is at (540, 960), with child offsets added to it as they stand.
 * Draw order and hit order are two views of one ordering: what is drawn last is hit first.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.UI;

public class CanvasTests
{
    [Fact]
    public void ElementCentresAreWorldPositionsInReferencePixelsAndScaleGrowsTheRectangle()
    {
        // The group lands at (540, 960 - 760) = (540, 200), and the image 100 to its right at
        // (640, 200).
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var group = UIFactory.CreateGroup(canvas, "Group", new Vector2(0, -760));
        var image = UIFactory.CreateImage(group, "Dot", new Vector2(100, 0), new Vector2(100, 50));
        Assert.Equal(new Vector2(640, 200), image.CanvasPosition);

        // Scaling the parent doubles the child's offset as well as its size: the centre moves to
        // 540 + 2 * 100 = 740, and 100 x 50 becomes 200 x 100. CanvasRect holds left, top, width
        // and height, so it starts at (740 - 100, 200 - 50).
        group.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(new Vector2(740, 200), image.CanvasPosition);
        Assert.Equal(new Vector4(640, 150, 200, 100), image.CanvasRect);
        // The rectangle now spans x 640 to 840 and y 150 to 250, so the first point is 5 inside a
        // corner and the second 5 beyond the left edge.
        Assert.True(image.Contains(new Vector2(645, 245)));
        Assert.False(image.Contains(new Vector2(635, 200)));

        // A zero scale leaves no area, so even the element's own centre must miss.
        group.Transform.LocalScale = Vector3.Zero;
        Assert.False(image.Contains(image.CanvasPosition));
    }

    [Fact]
    public void ARotatedElementIsHitWithinItsTurnedRectangle()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var bar = UIFactory.CreateImage(canvas, "Bar", Vector2.Zero, new Vector2(400, 40));
        // After a quarter turn the 400 x 40 bar reaches 200 up and down but 20 to each side. A
        // point 150 below the centre hits and one 150 beside it misses; an unturned rectangle
        // would give the opposite answers.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(bar.Contains(new Vector2(540, 960 + 150)));
        Assert.False(bar.Contains(new Vector2(540 + 150, 960)));
    }

    [Fact]
    public void TheTopmostElementIsTheOneDrawnLast()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var back = UIFactory.CreatePanel(canvas, "Back", Vector2.Zero, new Vector2(800, 800));
        var child = UIFactory.CreateImage(back, "Child", Vector2.Zero, new Vector2(100, 100));
        var front = UIFactory.CreateImage(canvas, "Front", new Vector2(200, 0), new Vector2(200, 200));
        var ui = kit.Runtime.UI;

        Assert.Same(child, ui.HitTest(new Vector2(540, 960)));      // a child draws over its parent
        Assert.Same(front, ui.HitTest(new Vector2(540 + 200, 960))); // a later sibling over the earlier one
        // Back spans x 140 to 940, so x = 240 is on it but clear of Child (490 to 590) and Front
        // (640 to 840).
        Assert.Same(back, ui.HitTest(new Vector2(540 - 300, 960)));
        Assert.Null(ui.HitTest(new Vector2(10, 10)));

        // Both ways of hiding an element, an inactive object and a disabled component, let the hit
        // fall through to what lies beneath.
        front.GameObject.SetActive(false);
        Assert.Same(back, ui.HitTest(new Vector2(540 + 200, 960)));
        child.Enabled = false;
        Assert.Same(back, ui.HitTest(new Vector2(540, 960)));
        back.RaycastTarget = false;
        Assert.Null(ui.HitTest(new Vector2(540, 960)));

        // Back is still listed although it no longer takes hits: RaycastTarget affects hit
        // testing, not drawing. Front and Child are missing because they are hidden.
        var list = new List<UIElement>();
        ui.CollectDrawList(list);
        Assert.Equal(new UIElement[] { back }, list);
    }

    [Fact]
    public void CanvasesAreListedInSortOrderAndOnlyWhileEnabledAndLoaded()
    {
        var kit = new EngineKit(s =>
        {
            // Created out of order on purpose, so that creation order can't pass for sort order.
            UIFactory.CreateCanvas(s, "Top", 10);
            UIFactory.CreateCanvas(s, "Base", 0);
            UIFactory.CreateCanvas(s, "Mid", 5);
        });
        var ui = kit.Runtime.UI;
        // Reads the canvas list afresh on each call, so every assertion sees the state left by the
        // step before it.
        string Names() => string.Join(",", ui.Canvases.Select(c => c.Name));
        Assert.Equal("Base,Mid,Top", Names());

        // Changing SortOrder on a live canvas must reorder the list: 20 now puts Mid behind Top's
        // 10.
        kit.Scene.Find("Mid")!.GetComponent<Canvas>()!.SortOrder = 20;
        Assert.Equal("Base,Top,Mid", Names());
        kit.Scene.Find("Top")!.SetActive(false);
        Assert.Equal("Base,Mid", Names());
        kit.Scene.Find("Base")!.GetComponent<Canvas>()!.Enabled = false;
        Assert.Equal("Mid", Names());

        // The additive load keeps the first scene, so its Mid (20) is listed together with Other
        // (1), which sorts ahead. A frame is run after the load and after the unload before the
        // list is read.
        kit.Runtime.Scenes.Register("other", s => UIFactory.CreateCanvas(s, "Other", 1));
        kit.Runtime.Scenes.LoadScene("other", LoadSceneMode.Additive);
        kit.Frame();
        Assert.Equal("Other,Mid", Names());
        kit.Runtime.Scenes.UnloadSceneAsync("other");
        kit.Frame();
        Assert.Equal("Mid", Names());
    }

    [Fact]
    public void ANestedCanvasDrawsAtItsOwnSortOrder()
    {
        var kit = new EngineKit();
        var outer = UIFactory.CreateCanvas(kit.Scene, "Outer", 0);
        var popupGo = UIFactory.CreateGroup(outer, "Popup", Vector2.Zero);
        // The popup's own canvas takes it out of the outer one's sibling order. Cover is a later
        // sibling and lies over the same point, yet order 3 beats 0, so OnPopup is drawn last and
        // hit first.
        popupGo.AddComponent<Canvas>().SortOrder = 3;
        var onPopup = UIFactory.CreateImage(popupGo, "OnPopup", Vector2.Zero, new Vector2(100, 100));
        UIFactory.CreateImage(outer, "Cover", Vector2.Zero, new Vector2(500, 500));

        Assert.Same(onPopup, kit.Runtime.UI.HitTest(new Vector2(540, 960)));
        var list = new List<UIElement>();
        kit.Runtime.UI.CollectDrawList(list);
        Assert.Equal(new[] { "Cover", "OnPopup" }, list.Select(e => e.Name));
    }

    /// <summary>
    /// NaN needs its own case because it fails every comparison, so a plain clamp would let it
    /// through; it must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountStaysBetweenZeroAndOne(float set, float read)
    {
        var image = new EngineKit().Scene.CreateObject("Bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void AClonedTreeKeepsTheCurrentLookOfItsElements()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas", 7);
        var image = UIFactory.CreateImage(canvas, "Bar", new Vector2(10, 20), new Vector2(300, 30), Sprite.Circle, Color.FromHex("#4CC36B"));
        // These values are set after creation, so a clone that merely repeated the factory's
        // defaults would fail the comparison below.
        image.FillMethod = FillMethod.Radial;
        image.FillAmount = 0.25f;
        image.Shadow = true;
        image.RaycastTarget = false;
        var text = UIFactory.CreateText(image, "Label", Vector2.Zero, new Vector2(300, 60), "3 / 5", 72f, Color.FromHex("#E5484D"), TextAlign.Right);
        text.Outline = true;

        var copy = kit.Runtime.Instantiate(canvas.GameObject);
        var c = copy.GetComponent<Canvas>()!;
        var ci = copy.GetComponentInChildren<Image>()!;
        var ct = copy.GetComponentInChildren<Text>()!;
        Assert.Equal(7, c.SortOrder);
        Assert.Equal((image.Size, image.Sprite, image.Color, FillMethod.Radial, 0.25f, true, false),
            (ci.Size, ci.Sprite, ci.Color, ci.FillMethod, ci.FillAmount, ci.Shadow, ci.RaycastTarget));
        Assert.Equal(("3 / 5", 72f, Color.FromHex("#E5484D"), TextAlign.Right, true, text.Size),
            (ct.Value, ct.FontSize, ct.Color, ct.Align, ct.Outline, ct.Size));
        // The copy counts as a canvas in its own right, next to the source.
        Assert.Equal(2, kit.Runtime.UI.Canvases.Count);
    }

    [Fact]
    public void ASpriteDrawnFromAModelInsideTheClonedTreeDrawsTheCopy()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var model = canvas.GameObject.CreateChild("Model");
        var icon = UIFactory.CreateImage(canvas, "Icon", Vector2.Zero, new Vector2(100, 100), Sprite.FromModel(model, "Apple"));
        var outsider = kit.Scene.CreateObject("Outsider");
        var other = UIFactory.CreateImage(canvas, "Other", Vector2.Zero, new Vector2(100, 100), Sprite.FromModel(outsider, "Pear"));

        var copy = kit.Runtime.Instantiate(canvas.GameObject);
        // A sprite's model reference is redirected when the model was cloned along with the tree;
        // otherwise the copied icon would go on drawing the source's model. A model outside the
        // tree has no copy, so that reference stays as it is.
        Assert.Same(copy.Transform.Find("Model")!.GameObject, copy.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite.Model);
        Assert.Same(outsider, copy.Transform.Find("Other")!.GameObject.GetComponent<Image>()!.Sprite.Model);
        // Cloning must leave the source's own sprites untouched.
        Assert.Same(model, icon.Sprite.Model);
        Assert.Same(outsider, other.Sprite.Model);
    }
}
