using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

/// <summary>An item held still as a kinematic body for a while must fall as soon as it is let go.</summary>
public class ReleaseAfterHoldTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void A_body_released_after_a_long_hold_falls(float holdSeconds)
    {
        var rt = new Runtime(new RuntimeOptions { Strict = true });
        rt.Scenes.Register("s", s =>
        {
            var table = s.CreateObject("Table");
            table.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            table.Transform.Position = new Vector3(0, -0.5f, 0);
            var other = s.CreateObject("Other");
            other.Transform.Position = new Vector3(-2, 0.3f, 0);
            other.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            other.AddComponent<RigidBody>();
            var item = s.CreateObject("Item");
            item.Transform.Position = new Vector3(1, 1.5f, 0);
            item.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            item.AddComponent<RigidBody>().IsKinematic = true;
        });
        rt.Scenes.LoadSceneNow("s");
        var body = rt.Find("Item")!.GetComponent<RigidBody>()!;
        rt.Run((int)(holdSeconds * 60));
        body.IsKinematic = false;
        rt.Run(60);
        Assert.True(body.Transform.Position.Y < 0.5f, $"still at {body.Transform.Position.Y} after the release");
    }
}
