using Tiffin.Engine;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>A container the ice cream can be served in.</summary>
public enum IceCreamContainer { PaperCup, GlassBowl, WaffleCone, SundaeGlass }

/// <summary>One topping jar: the label on its lid and the colours of the pieces it pours.</summary>
public sealed record ToppingLook(string Name, Color Jar, IReadOnlyList<Color> Pieces, bool Round);

/// <summary>One ice cream the table makes: its scene, the containers offered, the scoop flavours on
/// the tray and the two jars' toppings (the first pours the long pieces, the second the round ones).</summary>
public sealed record IceCreamRecipe(string Scene, string Title, IReadOnlyList<IceCreamContainer> Containers,
    IReadOnlyList<Color> Scoops, ToppingLook Beams, ToppingLook Marmelade)
{
    /// <summary>Scoops that make the ice cream; more may be added before moving on.</summary>
    public int RequiredScoops => 2;
}

/// <summary>The ice creams of the game.</summary>
public static class IceCreamRecipes
{
    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color Strawberry = C("#F5A3B7");
    public static readonly Color Vanilla = C("#FFF1C9");
    public static readonly Color Chocolate = C("#8A5235");
    public static readonly Color Mint = C("#A8E6CF");
    public static readonly Color Mango = C("#FFC857");

    public static readonly IceCreamRecipe Cup = new("Ice Cream", "Strawberry sundae",
        [IceCreamContainer.PaperCup, IceCreamContainer.GlassBowl],
        [Strawberry, Vanilla, Strawberry, Vanilla],
        new ToppingLook("sprinkles", C("#FF8FB1"), [C("#FF5C8A"), C("#FFD23F"), C("#3BCEAC"), C("#7FB8F2"), C("#FFFFFF")], Round: false),
        new ToppingLook("jelly drops", C("#E5484D"), [C("#D7263D"), C("#F46036"), C("#C41E3A")], Round: true));

    public static readonly IceCreamRecipe Cone = new("Ice Cream Cone", "Choc-mint cone",
        [IceCreamContainer.WaffleCone, IceCreamContainer.SundaeGlass],
        [Mint, Chocolate, Mint, Mango],
        new ToppingLook("choc chips", C("#6B4226"), [C("#4A2C1D"), C("#6B4226"), C("#F2E3C6")], Round: false),
        new ToppingLook("berries", C("#5B5EA6"), [C("#3B4CA8"), C("#8E3B8E"), C("#D7263D")], Round: true));

    public static IReadOnlyList<IceCreamRecipe> All { get; } = [Cup, Cone];
}
