using Tiffin.Bench;

// Scenario runner: `dotnet run -c Release --project bench/Tiffin.Bench -- [SCENARIO...]`.
// Prints one JSON object per line; with no scenario named it runs every registered one.
var all = ScenarioRegistry.All;
if (args.Length > 0 && args[0] is "-h" or "--help" or "--list")
{
    foreach (var s in all) Console.WriteLine($"{s.Name,-12} {s.Description}");
    return 0;
}

var chosen = new List<IScenario>();
foreach (var name in args)
{
    var s = ScenarioRegistry.Find(name);
    if (s == null)
    {
        Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(", ", all.Select(x => x.Name))}");
        return 2;
    }
    chosen.Add(s);
}
if (chosen.Count == 0) chosen.AddRange(all);

foreach (var scenario in chosen)
    foreach (var result in scenario.Run())
        Console.WriteLine(result.ToJson());
return 0;
