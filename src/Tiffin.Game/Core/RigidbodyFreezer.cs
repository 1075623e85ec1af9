using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>A pinning surface the player can tap to let go of everything it pinned.</summary>
public class RigidbodyFreezer : FreezeCollider
{
    internal readonly List<RigidBody> _freezedItems = new();
    internal bool _freezeMode = true;

    private const float ReleaseDelay = 1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RigidBody is not { } body) return;
        FreezeRigidbody(body, _freezeMode);
        _freezedItems.Add(body);
    }

    protected override void OnPointerDown()
    {
        if (_freezedItems.Count == 0) return;
        StartRoutine(Release(ReleaseDelay));
    }

    // For a moment after a tap, bodies that land are freed instead of pinned.
    private IEnumerator<object?> Release(float delay)
    {
        _freezeMode = false;
        foreach (var body in _freezedItems)
            if (body.IsAlive()) FreezeRigidbody(body, false);
        _freezedItems.Clear();
        yield return new WaitForSeconds(delay);
        _freezeMode = true;
    }
}
