namespace Tiffin.Engine;

/// <summary>
/// Delivers pointer presses to the collider under the pointer (through the top camera first) and
/// the matching release to the collider that took the press, wherever the pointer is then.
/// </summary>
internal sealed class PointerRouter
{
    private readonly Runtime _runtime;
    private Collider? _pressed;

    public PointerRouter(Runtime runtime) { _runtime = runtime; }

    public void Process()
    {
        var input = _runtime.Input;
        // A press still held when its object is destroyed (its scene replaced) gets no release; let
        // go of it now rather than keep the dead scene alive until the next press.
        if (_pressed is { IsDestroyed: true }) _pressed = null;
        if (input.PointerDown)
        {
            _pressed = null;
            var cameras = Camera.AllByDepthDescending(_runtime);
            // An index loop: foreach over the read-only list would box its enumerator on every press.
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                var ray = cam.ScreenPointToRay(input.MousePosition);
                if (_runtime.Physics.Raycast(ray, out var hit, float.PositiveInfinity, cam.CullingMask & PhysicsWorld.DefaultRaycastLayers))
                {
                    _pressed = hit.Collider;
                    Send(_pressed.GameObject, down: true);
                    break;
                }
            }
        }
        if (input.PointerUp && _pressed != null)
        {
            var target = _pressed;
            _pressed = null;
            if (!target.IsDestroyed) Send(target.GameObject, down: false);
        }
    }

    private void Send(GameObject go, bool down)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Steps & StepMask.Pointer) == 0 || !c.IsActiveAndEnabled) continue;
            if (down) _runtime.Guard(c, static x => x.OnPointerDown());
            else _runtime.Guard(c, static x => x.OnPointerUp());
        }
    }
}
