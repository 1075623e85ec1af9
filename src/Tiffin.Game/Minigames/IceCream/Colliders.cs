namespace Tiffin.Game;

/// <summary>The topping jars of the decorating tables: two on the ice-cream table, four on the
/// macaron table. Stored as a 32-bit integer in scene data.</summary>
public enum Colliders
{
    None = 0,
    Beams = 1,
    Marmelade = 2,
    Flowers = 3,
    Candy = 4,
}
