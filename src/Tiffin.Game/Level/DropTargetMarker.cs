using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// While food is carried over the box, outlines the compartment the drop would go to, in the
/// colour of the answer: the tick colour where the compartment would take it and count it, the
/// warning colour where it would refuse it or take it as the wrong thing. Nothing shows while
/// the food is not over a compartment.
/// </summary>
public class DropTargetMarker : Behaviour
{
    internal FoodMover? _mover;
    internal LunchSectors? _sectors;
    /// <summary>The outline laid on the compartment floor (a flat quad facing up).</summary>
    internal SpriteRenderer? _marker;
    internal Color _takes = Color.FromHex("#4CC36B");
    internal Color _refuses = Color.FromHex("#E5484D");
    /// <summary>How far the outline reaches past the compartment on each side.</summary>
    internal float _border = 0.03f;

    private float _pulse;

    /// <summary>The compartment outlined now (null when none is).</summary>
    public LunchSector? Target { get; private set; }
    /// <summary>Whether the outlined compartment would take the food as a right answer.</summary>
    public bool TargetTakes { get; private set; }

    protected override void Start() => Show(null, false);

    protected override void LateUpdate()
    {
        var carried = _mover?._draggingObject;
        LunchSector? target = null;
        bool right = false;
        if (carried.IsAlive() && _sectors != null)
        {
            var sector = _sectors.Receiver(out bool takes);
            if (sector != null && sector._enteredObject == carried!.GameObject)
            {
                target = sector;
                var food = carried.GameObject.GetComponent<IDraggingFood>();
                right = takes && food != null && sector.AccesableTypes.Contains(food.Type);
            }
        }
        Show(target, right);
    }

    private void Show(LunchSector? target, bool right)
    {
        if (!_marker.IsAlive()) return;
        var go = _marker!.GameObject;
        if (target != Target || right != TargetTakes) _pulse = 0f;
        Target = target;
        TargetTakes = right;
        if (target == null || target.GetComponent<Collider>() is not { } volume)
        {
            if (go.ActiveSelf) go.SetActive(false);
            return;
        }
        var bounds = volume.Bounds;
        float floor = target._placingPoint != null ? target._placingPoint.Position.Y : bounds.Min.Y;
        go.Transform.Position = new Vector3(bounds.Center.X, floor + 0.012f, bounds.Center.Z);
        _marker.Size = new Vector2(bounds.Size.X + _border * 2, bounds.Size.Z + _border * 2);
        _pulse += Time.DeltaTime;
        float alpha = 0.55f + 0.3f * MathF.Sin(_pulse * 9f);
        _marker.Color = (right ? _takes : _refuses).WithAlpha(alpha);
        if (!go.ActiveSelf) go.SetActive(true);
    }
}
