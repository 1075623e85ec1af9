/*
 * Checks that a UI signature changes when something visible changes and stays the same when the
 * drawn result would not. A Card builds a small interface in its own runtime and records
 * signatures of it. Two tables pair a description with an action; the tests record a card, apply
 * the action, let one frame pass and compare a second recording with the first. The description
 * serves as the failure message.
 */
using System.Numerics;
using Tiffin.Backend.Raylib.UI;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class UISignatureTests
{
    /// <summary>An order card as the level shows one: a panel with a title, a food icon with its
    /// count, a button, a hidden tick and an invisible fade.</summary>
    public sealed class Card
    {
        public Card()
        {
            Runtime = new Runtime(new RuntimeOptions { Strict = true });
            // The scene needs no content of its own; it is registered only so that it can be
            // loaded by name on the next line.
            Runtime.Scenes.Register("card", _ => { });
            var scene = Runtime.Scenes.LoadSceneNow("card");
            var canvas = UIFactory.CreateCanvas(scene, "Canvas");
            Root = UIFactory.CreateGroup(canvas, "Card", new Vector2(0, 700));
            Panel = UIFactory.CreatePanel(Root, "Panel", Vector2.Zero, new Vector2(600, 220), Color.White);
            Panel.Shadow = true;
            Title = UIFactory.CreateText(Panel, "Title", new Vector2(0, 60), new Vector2(500, 80), "LEVEL 1");
            // Created in the scene, not under the card, so the icon's sprite is the card's only
            // link to it and it can be destroyed separately.
            Model = scene.CreateObject("apple");
            Icon = UIFactory.CreateImage(Panel, "Icon", new Vector2(-150, -20), new Vector2(150, 150), Sprite.FromModel(Model, "Apple"));
            Bar = UIFactory.CreateImage(Panel, "Bar", new Vector2(100, -60), new Vector2(200, 20), Sprite.Rectangle, Color.FromHex("#8BC34A"));
            Bar.FillMethod = FillMethod.Horizontal;
            Bar.FillAmount = 0.5f;
            Button = UIFactory.CreateButton(Panel, "Button_Done", new Vector2(150, -20), new Vector2(200, 90), "DONE");
            Tick = UIFactory.CreateImage(Icon, "Tick", new Vector2(50, 50), new Vector2(60, 60), Sprite.Tick);
            // Hidden from the start, so that showing it counts as a change while recolouring it
            // does not.
            Tick.GameObject.SetActive(false);
            // Added to the root after the panel, which makes the panel child 0; the last test
            // depends on that order. With alpha 0 it covers the screen without showing.
            Fade = UIFactory.CreatePanel(Root, "Fade", Vector2.Zero, new Vector2(1080, 1920), Color.Black.WithAlpha(0f));
        }

        public Runtime Runtime { get; }
        public GameObject Root { get; }
        public Image Panel { get; }
        public Text Title { get; }
        public GameObject Model { get; }
        public Image Icon { get; }
        public Image Bar { get; }
        public Button Button { get; }
        public Image Tick { get; }
        public Image Fade { get; }
        /// <summary>What the renderer reports of the icon's picture (0: not drawn yet).</summary>
        public int Picture { get; set; } = 7;

        /// <summary>
        /// Fills a new signature on each call, so an earlier recording stays intact for comparison.
        /// The callback reads Picture at that moment, which lets a test imitate the renderer
        /// finishing an icon by changing the number.
        /// </summary>
        internal UISignature Record()
        {
            var signature = new UISignature();
            signature.Record(Root, _ => Picture);
            return signature;
        }
    }

    /// <summary>
    /// Each row makes one change to a fresh card, so a failure names the property that the
    /// signature misses. Small steps, such as one reference pixel or 0.5 to 0.6 of a fill, show
    /// that values are not rounded away.
    /// </summary>
    public static TheoryData<string, Action<Card>> Changes => new()
    {
        { "the title's words", c => c.Title.Value = "LEVEL 2" },
        { "the title's colour", c => c.Title.Color = Color.FromHex("#D32F2F") },
        { "the title's size", c => c.Title.FontSize += 1 },
        { "the title's outline", c => c.Title.Outline = true },
        { "the title's alignment", c => c.Title.Align = TextAlign.Left },
        { "the panel moved by one reference pixel", c => c.Panel.Transform.LocalPosition += new Vector3(1, 0, 0) },
        { "the card popping in (scale)", c => c.Root.Transform.LocalScale = new Vector3(0.9f) },
        { "the icon turned", c => c.Icon.Transform.LocalEulerAngles = new Vector3(0, 0, 10) },
        { "the icon's picture drawn", c => c.Picture = 8 },
        { "the icon's model destroyed", c => c.Runtime.Destroy(c.Model) },
        { "the bar's fill", c => c.Bar.FillAmount = 0.6f },
        { "the bar's fill direction", c => c.Bar.FillMethod = FillMethod.Radial },
        { "the panel's sprite", c => c.Panel.Sprite = Sprite.Rectangle },
        { "the panel's shadow", c => c.Panel.Shadow = false },
        { "the panel's colour", c => c.Panel.Color = Color.White.WithAlpha(0.9f) },
        { "the button no longer taking presses (washed out)", c => c.Button.Interactable = false },
        { "the tick shown", c => c.Tick.GameObject.SetActive(true) },
        { "the title hidden", c => c.Title.Enabled = false },
        { "the fade coming up", c => c.Fade.Alpha = 0.1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_changes_the_signature(string change, Action<Card> apply)
    {
        var card = new Card();
        var before = card.Record();
        apply(card);
        // The same single frame passes in the unchanged cases below, so a difference found here
        // comes from the action and not from time.
        card.Runtime.Tick(1f / 60f); // destruction lands at the end of a frame
        Assert.False(card.Record().SameAs(before), change);
    }

    /// <summary>
    /// Concat builds a separate string object with equal text, so that row passes only if words are
    /// compared by content. The recoloured fade keeps alpha 0, and the added object has nothing to
    /// draw.
    /// </summary>
    public static TheoryData<string, Action<Card>> NonChanges => new()
    {
        { "a frame passing", _ => { } },
        { "the same words set again as a new string", c => c.Title.Value = string.Concat("LEVEL", " 1") },
        { "a hidden tick changing colour", c => c.Tick.Color = Color.FromHex("#D32F2F") },
        { "an invisible fade changing colour", c => c.Fade.Color = Color.White.WithAlpha(0f) },
        { "an empty object added", c => c.Runtime.CreateObject("Spacer").Transform.SetParent(c.Root.Transform, false) },
    };

    [Theory]
    [MemberData(nameof(NonChanges))]
    public void What_draws_the_same_keeps_the_signature(string change, Action<Card> apply)
    {
        var card = new Card();
        var before = card.Record();
        apply(card);
        // Lets the change settle as in the test above, so both tables are judged under the same
        // conditions.
        card.Runtime.Tick(1f / 60f);
        Assert.True(card.Record().SameAs(before), change);
    }

    [Fact]
    public void A_branch_with_nothing_visible_records_nothing()
    {
        var card = new Card();
        // Shows first that the card normally records something; otherwise the empty result below
        // would prove nothing.
        Assert.False(card.Record().IsEmpty);
        card.Root.Transform.GetChild(0).GameObject.SetActive(false); // the panel and all on it
        // The fade is still active under the root, but at alpha 0 it must not count as content.
        Assert.True(card.Record().IsEmpty);
    }
}
