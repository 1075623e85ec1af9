/*
 * Plays the box rig's hands clip on an otherwise empty scene and measures how long both hands are
 * active together. They must be inactive before the trigger, active for 80 to 100 percent of the
 * clip, and inactive again afterwards.
 */
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Prefabs;

public sealed class BoxRigTests
{
    [Fact]
    public void The_hands_are_drawn_only_while_they_come_up_to_the_box_and_go_again()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        runtime.Scenes.Register("Empty", _ => { });
        var scene = runtime.Scenes.LoadSceneNow("Empty");
        var root = BoxRig.BuildRoot(scene);
        BoxRig.BuildHands(scene, root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = BoxRig.Controller(1);
        var hands = new[] { root.Transform.Find("HandL")!.GameObject, root.Transform.Find("HandR")!.GameObject };
        Assert.All(hands, h => Assert.False(h.ActiveSelf, "resting below the table"));

        animator.SetTrigger("Hands");
        float seen = 0;
        // Runs half a second past the clip, so the last assertion looks at the hands after the
        // clip has ended.
        for (float t = 0; t < BoxRig.HandsSeconds + 0.5f; t += 1f / 60f)
        {
            runtime.Tick(1f / 60f);
            if (hands.All(h => h.ActiveSelf)) seen += 1f / 60f;
        }
        Assert.InRange(seen, BoxRig.HandsSeconds * 0.8f, BoxRig.HandsSeconds);
        Assert.All(hands, h => Assert.False(h.ActiveSelf, "back below the table"));
    }
}
