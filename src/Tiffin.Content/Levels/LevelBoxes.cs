using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The boxes of a level: their common root and its animator, each box's component and its built parts.</summary>
public sealed record LevelBoxes(GameObject Root, Animator Animator, List<LunchBox> Boxes, List<LunchBoxParts> Parts);
