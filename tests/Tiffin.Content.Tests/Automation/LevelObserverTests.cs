using Tiffin.Content.Automation;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Automation;

public class LevelObserverTests
{
    [Theory]
    [InlineData(null, 30)]   // a run that writes a report keeps the whole trail
    [InlineData(8, 8)]       // a run without one keeps only the latest events
    public void The_trail_keeps_the_latest_events_within_its_limit(int? limit, int mostKept)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        for (int i = 1; i <= 30; i++)
        {
            var name = $"room {i}";
            runtime.Scenes.Register(name, _ => { });
        }
        var observer = new LevelObserver(runtime, limit);
        int most = 0;
        for (int i = 1; i <= 30; i++)
        {
            runtime.Scenes.LoadSceneNow($"room {i}");
            most = Math.Max(most, observer.Events.Count);
        }
        Assert.Equal(mostKept, most);
        Assert.EndsWith("scene room 30", observer.Events[^1]);
        // What is kept is the newest stretch of the trail, in order.
        var rooms = observer.Events.Select(e => int.Parse(e[(e.LastIndexOf(' ') + 1)..])).ToList();
        Assert.Equal(Enumerable.Range(31 - rooms.Count, rooms.Count), rooms);
    }
}
