using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The macaron table's pouring: the ice-cream pouring with four jars. Sprinkles pour from the
/// first spawn volume, jelly from the second, candy from the third and sugar flowers from the
/// fourth, each kind keeping its own pouring time. Its pieces fall with less drag and freeze where
/// they land once placed.
/// </summary>
public class MacaronDrawer : IceCreamDrawer
{
    internal SphereCollider? _thirdCollider;
    internal SphereCollider? _fourthCollider;
    internal Transform? _candyBundleParent;
    internal Transform? _flowerssBundleParent;
    internal float _candyTimer;
    internal float _flowerTimer;

    public override void PickCollider(Colliders kind)
    {
        _currentType = kind;
        var volume = kind switch
        {
            Colliders.Beams => _firstCollider,
            Colliders.Marmelade => _secondCollider,
            Colliders.Candy => _thirdCollider,
            Colliders.Flowers => _fourthCollider,
            _ => _currentCollider,
        };
        _currentCollider = volume;
    }

    public override float PouredTime(Colliders kind) => kind switch
    {
        Colliders.Beams => _beansTimer,
        Colliders.Marmelade => _marmeladesTimer,
        Colliders.Candy => _candyTimer,
        Colliders.Flowers => _flowerTimer,
        _ => 0f,
    };

    protected override bool TryAddPoured(Colliders kind, float seconds, out float poured)
    {
        switch (kind)
        {
            case Colliders.Beams: poured = _beansTimer += seconds; return true;
            case Colliders.Marmelade: poured = _marmeladesTimer += seconds; return true;
            case Colliders.Candy: poured = _candyTimer += seconds; return true;
            case Colliders.Flowers: poured = _flowerTimer += seconds; return true;
            default: poured = 0f; return false;
        }
    }

    protected override Transform? TemplatesOf(Colliders kind) => kind switch
    {
        Colliders.Beams => _beamBundleParent,
        Colliders.Marmelade => _marmeladesBundleParent,
        Colliders.Candy => _candyBundleParent,
        Colliders.Flowers => _flowerssBundleParent,
        _ => null,
    };

    protected override float PieceDrag => 1f;

    protected override bool PiecesFreeze => true;
}
