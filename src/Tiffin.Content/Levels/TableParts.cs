using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The food of a level's table and what pops it in (with its plates) once the chosen box is open.</summary>
public sealed record TableParts(ObjectScaler Scaler, List<PlacableItem> Food);
