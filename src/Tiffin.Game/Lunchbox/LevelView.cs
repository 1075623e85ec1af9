using System.Globalization;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Shows the number of the level being played.</summary>
public class LevelView : Behaviour
{
    internal Text? _level;

    protected override void Start()
    {
        if (_level != null)
            _level.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", ProgressLoader.CurrentLevel);
    }
}
