using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The scoring of a round as built: the set of compartments, the ingredient counter, the checklist, Done, the round's end and its stars.</summary>
public sealed record LevelRound(LunchSectors Sectors, IngredientCounter Counter, ItemPlacerView Checklist, Done Done, LevelEnder Ender, LevelStars Stars);
