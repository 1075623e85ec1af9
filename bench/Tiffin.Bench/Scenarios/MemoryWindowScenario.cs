namespace Tiffin.Bench.Scenarios;

/// <summary>The memory scenario played in the window (see <see cref="MemoryScenario"/>).</summary>
public sealed class MemoryWindowScenario : MemoryScenario
{
    public MemoryWindowScenario() : base(window: true) { }
}
