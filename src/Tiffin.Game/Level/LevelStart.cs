using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Marks the start of a level scene; it carries one authored flag and does nothing.</summary>
public sealed class LevelStart : Behaviour
{
    internal bool _recordFromStart = true;

    public bool RecordFromStart => _recordFromStart;
}
