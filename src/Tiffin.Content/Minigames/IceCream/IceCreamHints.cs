/*
 * Picks the hint label's text afresh from the table's state on every update, testing the steps in
 * playing order so that the first unfinished one supplies the line.
 */
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>The table's one line of guidance, following the steps: container, scoops, toppings, straw and serve.</summary>
public sealed class IceCreamHints : Behaviour
{
    public const string ChooseText = "Pick a container";
    public const string ScoopText = "Drop two scoops in";
    public const string NextText = "More scoops, or tap NEXT";
    public const string JarText = "Tap a jar, then hold it to pour";
    public const string PourText = "Keep holding to pour";
    public const string ServeText = "Add the straw, then SERVE!";

    internal IceCreamState? _state;
    internal Text? _text;

    protected override void Update()
    {
        if (_text == null || _state == null) return;
        _text.Value = Current(_state);
    }

    private static string Current(IceCreamState s)
    {
        if (!s.HasContainer) return ChooseText;
        // With two scoops required, zero or one gives ScoopText, and two or more give NextText
        // while the button shows. Once NEXT is hidden with enough scoops in, the toppings below
        // decide.
        if (s.NextButton is { } next && (next.GameObject.ActiveSelf || s.ScoopsIn < s.Recipe.RequiredScoops))
            return s.ScoopsIn < s.Recipe.RequiredScoops ? ScoopText : NextText;
        if (s.ToppingsDone >= 2) return ServeText;
        return s.JarMover is { IsDragging: true } ? PourText : JarText;
    }
}
