using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The skewer bonus of a level as built: the offer, its placer and the skewers themselves.</summary>
public sealed record LevelSkewers(Skewers Offer, SkewersPlacer Placer, List<PlacableItem> Items);
