using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// One piping bag's cream. While it pipes, every frame in which the finger moved drops one blob
/// straight below the nozzle onto the highest surface there, when a shell that still takes cream of
/// this colour is below; the blob is turned along the finger's path and belongs to that shell.
/// </summary>
public class CreamDrawer : Behaviour
{
    internal CreamColor _creamColor;
    internal CreamMover? _mover;
    /// <summary>The nozzle: blobs are found straight below it.</summary>
    internal Transform? _sauceTransform;
    internal GameObject? _prefab;
    /// <summary>Finger position (screen pixels) at the last moved frame over a shell; zero for none yet.</summary>
    internal Vector3 _saved;

    private readonly List<RaycastHit> _hits = new();

    public CreamColor Color => _creamColor;

    protected override void Awake()
    {
        if (_mover != null) _mover.OnCreamPicked += _ => StartSpraing();
        _saved = Vector3.Zero;
    }

    /// <summary>Starts piping. A routine already running goes on; the first one to see a frame's
    /// finger position uses it up, so a bag still drops at most one blob a frame.</summary>
    public void StartSpraing() => StartRoutine(Pipe());

    public void ForceStopSpraing() => StopAllRoutines();

    private IEnumerator<object?> Pipe()
    {
        while (true)
        {
            PipeOnce();
            yield return null;
        }
    }

    private void PipeOnce()
    {
        var finger = Input.MousePosition;
        if (MathX.IsZero(_saved)) _saved = finger;
        if (_sauceTransform == null) return;

        Physics.RaycastAll(new Ray(_sauceTransform.Position, -Vector3.UnitY), _hits, float.PositiveInfinity,
            PhysicsWorld.DefaultRaycastLayers);
        try
        {
            if (!AnyOpenReceiver()) return;
            // A bag held still pipes nothing.
            if (MathX.Approximately(finger, _saved)) return;

            var receiver = FindReceiver();
            if (receiver != null) Drop(receiver, finger);
            _saved = finger;
        }
        finally
        {
            _hits.Clear();
        }
    }

    private bool AnyOpenReceiver()
    {
        foreach (var hit in _hits)
            if (hit.Collider.GetComponent<CreamReceiver>() is { IsFull: false }) return true;
        return false;
    }

    private CreamReceiver? FindReceiver()
    {
        foreach (var hit in _hits)
        {
            var receiver = hit.Collider.GetComponent<CreamReceiver>();
            if (receiver == null || receiver.IsFull) continue;
            if (receiver.CreamColor == CreamColor.Default || receiver.CreamColor == _creamColor) return receiver;
        }
        return null;
    }

    private void Drop(CreamReceiver receiver, Vector3 finger)
    {
        receiver.CreamColor = _creamColor;
        receiver.AddCream();
        if (_prefab == null) return;

        var top = _hits[0].Point;
        for (int i = 1; i < _hits.Count; i++)
            if (_hits[i].Point.Y > top.Y) top = _hits[i].Point;

        var blob = Instantiate(_prefab, top, _prefab.Transform.Rotation);
        blob.Transform.Rotation = MathX.Euler(0f, Yaw(finger - _saved), 90f);
        blob.Transform.SetParent(receiver.Transform, true);
    }

    /// <summary>The blob's turn about y for a finger moving by <paramref name="delta"/> (screen pixels, y up):
    /// straight moves keep their angle, any other is turned a quarter on.</summary>
    public static float Yaw(Vector3 delta)
    {
        float a = (float)(Math.Atan2(delta.Y, delta.X) * (180.0 / Math.PI));
        return a is 0f or 90f or -90f or 180f or -180f ? a : a + 90f;
    }
}
