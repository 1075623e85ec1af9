using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Which of the macaron table's four topping jars the player has chosen: a tap on a jar whose
/// topping is not finished announces it, as on the ice-cream table. Checked in the order
/// sprinkles, jelly, candy, flowers.
/// </summary>
public class MacaronDecorations : Decorations
{
    internal Collider? _candy;
    internal Collider? _flowers;
    internal bool _isCompletedCandy;
    internal bool _isCompletedFlowers;

    protected override void Awake()
    {
        if (_mover != null) OnColliderChosen += _ => _mover.AllowMove();
        if (_drawer != null) OnColliderChosen += _drawer.PickCollider;
        OnColliderChosen += kind => _currentCollider = kind;
        if (_drawer != null) _drawer.OnDrawingCompleted += FinishDrawing;
        if (_foodMover != null) _foodMover.OnFoodClicked += _ => _isInDrawing = false;
    }

    public override bool IsCompleted(Colliders kind) => kind switch
    {
        Colliders.Candy => _isCompletedCandy,
        Colliders.Flowers => _isCompletedFlowers,
        _ => base.IsCompleted(kind),
    };

    protected override Colliders Tapped(Collider hit)
    {
        var kind = base.Tapped(hit);
        if (kind != Colliders.None) return kind;
        if (_candy != null && hit == _candy && !_isCompletedCandy) return Colliders.Candy;
        if (_flowers != null && hit == _flowers && !_isCompletedFlowers) return Colliders.Flowers;
        return Colliders.None;
    }

    protected override void Choose(Colliders kind)
    {
        Log.Debug(kind + " --- chosen");
        base.Choose(kind);
    }

    public override void FinishDrawing()
    {
        if (_currentCollider == Colliders.Candy) _isCompletedCandy = true;
        else if (_currentCollider == Colliders.Flowers) _isCompletedFlowers = true;
        base.FinishDrawing();
    }
}
