/*
 * Moves a sauce bottle and switches its SauceSpray on and off. A press starts the lift routine and
 * the spray, Update then steers the bottle over the table, and release runs StopSpraing, which
 * tweens it back to the position stored in Awake. The spray's finished event takes the same way
 * home and clears _isReadyToSpray, which blocks later presses.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// A squeeze bottle: a press lifts it off the table and it follows the finger over the table,
/// spraying while it is held; letting go sends it home. Once its sauce line is finished it goes
/// home for good.
/// </summary>
public class SaucePicker : Behaviour
{
    internal Camera? _camera;
    internal Animator? _animator;
    internal SauceSpray? _spray;
    internal float _timeToFlyUp = 0.5f;
    internal float _flyingHeight = 1f;
    internal int _table;

    public int IN { get; } = Animator.StringToHash("In");
    public int OUT { get; } = Animator.StringToHash("Out");

    internal bool _isSpraing;
    internal bool _isReadyToSpray = true;
    internal bool _isFlyingUp;
    internal Vector3 _startPos;
    internal Tween? _tween;

    private Routine? _lift;

    protected override void Awake()
    {
        if (_spray != null) _spray.OnFinishedDrawing += PreventSpraing;
        _startPos = Transform.Position;
    }

    protected override void OnPointerDown()
    {
        if (_isSpraing || !_isReadyToSpray) return;
        _lift = StartRoutine(FlyUp());
        _isSpraing = true;
        _animator?.SetTrigger(IN);
        // A bottle caught on its way home would otherwise be pulled back by the tween while held.
        if (_tween != null && _tween.IsPlaying) _tween.Kill();
        // A hold of the bottle is one spray.
        _spray?.StartSpraing();
    }

    protected override void OnPointerUp()
    {
        if (_isSpraing) StopSpraing();
    }

    protected override void Update()
    {
        if (!_isSpraing || _camera == null) return;
        var finger = Input.PointerPosition;
        var ray = _camera.ScreenPointToRay(new Vector3(finger, _camera.NearClipPlane));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _table)) return;
        var p = Transform.Position;
        // Y is kept because FlyUp raises it during the same frames.
        Transform.Position = new Vector3(hit.Point.X, p.Y, hit.Point.Z);
    }

    private IEnumerator<object?> FlyUp()
    {
        _isFlyingUp = true;
        float timer = 0f;
        float y0 = Transform.Position.Y;
        // Spreads the remaining climb over the full time: from 0.2 to 1 in 0.5 seconds gives 1.6
        // units a second. The loop ends on time, so the last frame can overshoot slightly.
        float speed = (_flyingHeight - y0) / _timeToFlyUp;
        while (timer < _timeToFlyUp && y0 < _flyingHeight)
        {
            float dt = Time.DeltaTime;
            Transform.Position += new Vector3(0f, speed * dt, 0f);
            timer += dt;
            yield return null;
        }
        _isFlyingUp = false;
    }

    private void StopSpraing()
    {
        _isSpraing = false;
        _spray?.ForceStopSpraing();
        _animator?.SetTrigger(OUT);
        _tween = Transform.TweenPosition(_startPos, 1f);
        // A lift still running would keep adding height against the tween.
        if (_isFlyingUp)
        {
            StopRoutine(_lift);
            _isFlyingUp = false;
        }
    }

    private void PreventSpraing()
    {
        // The line can finish in mid-hold; this clears _isSpraing, so the later release does
        // nothing.
        if (_isSpraing) StopSpraing();
        _isReadyToSpray = false;
    }
}
