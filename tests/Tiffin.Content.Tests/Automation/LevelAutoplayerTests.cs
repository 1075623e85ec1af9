/*
 * Lets the autoplayer play a board, leaves it for an empty scene and checks that nothing still
 * holds the board's root object. PlayAWhileThenLeave returns the runtime with a weak reference to
 * that root, and the theory forces a collection and tests the reference.
 */
using System.Runtime.CompilerServices;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Automation;

[Collection("Statics")]
public sealed class LevelAutoplayerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-autoplayer-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A missing folder raises a kind of IOException, so it is passed over here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Sandwich")]
    [InlineData("Apple Cutting")]
    [InlineData("Rice")]
    [InlineData("Sorting")]
    [InlineData("Ice Cream")]
    [InlineData("Macaron")]
    public void A_board_played_and_left_is_not_kept_alive_by_the_player(string board)
    {
        var (runtime, played) = PlayAWhileThenLeave(board);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(played.TryGetTarget(out _), $"the {board} board is still reachable after it was unloaded");
        // Keeps the runtime reachable past the check; otherwise the board could be collected
        // together with it, and a leak would go unseen.
        GC.KeepAlive(runtime);
    }

    /// <summary>
    /// Kept out of line so that its locals, which refer to the board, are gone on return.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (Runtime, WeakReference<GameObject>) PlayAWhileThenLeave(string board)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings { Headless = true, Autoplay = true, Scene = board });
        runtime.Scenes.Register("nothing", _ => { });
        var scene = runtime.Scenes.LoadSceneNow(content.StartScene);
        // Long enough for the player to take the board up and make its first moves.
        for (int i = 0; i < 600 && !content.IsDone; i++)
        {
            content.BeforeFrame();
            runtime.Tick(1f / 60f);
            content.AfterFrame();
        }
        var root = new WeakReference<GameObject>(scene.RootObjects[0]);
        runtime.Scenes.LoadSceneNow("nothing");
        for (int i = 0; i < 3; i++) runtime.Tick(1f / 60f);
        return (runtime, root);
    }
}
