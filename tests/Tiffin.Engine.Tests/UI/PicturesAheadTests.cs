/*
 * Checks the queue of models whose pictures are wanted early: requests go in through
 * DrawPictureAhead and are drained with TryTakePictureAhead until it returns false.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.UI;

public class PicturesAheadTests
{
    [Fact]
    public void Pictures_asked_for_ahead_come_out_in_order_and_destroyed_models_are_skipped()
    {
        var kit = new EngineKit();
        var first = kit.Runtime.CreateObject("first", kit.Scene);
        var gone = kit.Runtime.CreateObject("gone", kit.Scene);
        var last = kit.Runtime.CreateObject("last", kit.Scene);
        last.SetActive(false); // hidden models are fine: icons are drawn from models out of view
        foreach (var m in new[] { first, gone, last }) kit.Runtime.UI.DrawPictureAhead(m);
        // Destroyed after it was queued, so the skip has to happen when models are taken out.
        kit.Runtime.DestroyImmediate(gone);

        var taken = new List<GameObject>();
        while (kit.Runtime.UI.TryTakePictureAhead(out var model)) taken.Add(model);

        Assert.Equal([first, last], taken);
    }
}
