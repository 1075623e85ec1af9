using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>
/// Food carried over the middle of a compartment and let go there is seen by that compartment
/// alone, for every box of every level and every piece of food on its table, as it lies turned
/// on its plate: a neighbour's volume never reaches under a food aimed elsewhere.
/// </summary>
[Collection("Statics")]
public sealed class CompartmentAimTests
{
    [Theory]
    [MemberData(nameof(LevelTableTests.Rows), MemberType = typeof(LevelTableTests))]
    public void Food_held_over_a_compartment_is_seen_by_that_compartment_only(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        runtime.Scenes.LoadSceneNow(scene);
        runtime.Tick(1f / 60f);
        var state = LevelState.Current(runtime)!;
        var sectors = state.Boxes.SelectMany(b => b.Sectors).ToList();
        var away = new Vector3(0, -40, 0);
        var misses = new List<string>();

        foreach (var food in state.TableFood)
        {
            var go = food.GameObject;
            go.SetActive(true);
            go.GetComponent<RigidBody>()!.IsKinematic = true;
            foreach (var target in sectors)
            {
                var centre = target.GetComponent<Collider>()!.Bounds.Center;
                go.Transform.Position = new Vector3(centre.X, LevelSceneBuilder.FlyingHeight, centre.Z);
                Step(runtime);
                var seen = sectors.Where(s => s.IsObjectInTrigger && s._enteredObject == go).Select(s => s.Name).ToList();
                if (seen.Count != 1 || seen[0] != target.Name)
                    misses.Add($"{go.Name} ({go.GetComponent<Collider>()!.Bounds.Size}) over {target.Name} ({target.GetComponent<Collider>()!.Bounds.Size}) is seen by [{string.Join(", ", seen)}]");
                go.Transform.Position = away;
                Step(runtime);
            }
            go.SetActive(false);
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    private static void Step(Runtime runtime)
    {
        for (int i = 0; i < 3; i++) runtime.Tick(1f / 60f);
    }
}
