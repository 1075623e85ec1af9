using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// A draggable piece of food: a physics body that remembers where it started, knows whether it sits
/// in a compartment, can be sent back, and freezes upright when it lands after being placed.
/// </summary>
public class PlacableItem : Behaviour, IDraggingFood
{
    /// <summary>How long an item settles on the table before its start pose is recorded.</summary>
    private const float SettleSeconds = 0.5f;

    internal FoodSize _size;
    internal FoodType _type;
    internal bool _freezeRigidbodyAfterCollision = true;
    internal int _space = 1;
    internal bool _isResetted;
    internal bool _isPlaced;
    internal RigidBody? _rigidbody;
    internal Vector3 _savedPos;
    internal Vector3 _startPos;
    // All four components zero until the start pose is recorded.
    internal Quaternion _startRotation = default;

    /// <summary>Raised when a placed item starts touching another body.</summary>
    public event Action? OnItemFallen;

    public bool IsPlaced => _isPlaced;
    public FoodSize Size => _size;
    public FoodType Type => _type;
    public int Space => _space;
    public Vector3 StartPosition => _startPos;

    protected override void Awake()
    {
        _rigidbody = GetComponent<RigidBody>();
        _savedPos = Vector3.Zero;
    }

    protected override void Start()
    {
        StartRoutine(RecordStartPose());
    }

    private IEnumerator<object?> RecordStartPose()
    {
        // A start pose that is already set (a copy of a settled item) stays.
        if (!MathX.IsZero(_startPos)) yield break;
        yield return new WaitForSeconds(SettleSeconds);
        _startPos = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    public void SetFoodType(FoodType type) => _type = type;
    public void SetFoodSize(FoodSize size) => _size = size;
    public void SetFoodSpace(int space) => _space = space;

    public bool SetFreezingRigidbody(bool freeze)
    {
        _freezeRigidbodyAfterCollision = freeze;
        return freeze;
    }

    public void PlaceItem(Vector3 pointToPlace)
    {
        _isPlaced = true;
        Transform.Position = pointToPlace;
    }

    public void PlaceItem() => _isPlaced = true;

    public void ReturnToDefaultPosition(float startHeight)
    {
        Transform.Position = new Vector3(_startPos.X, startHeight, _startPos.Z);
        if (_rigidbody != null) _rigidbody.IsKinematic = false;
    }

    public void Unplace()
    {
        _isPlaced = false;
        if (_freezeRigidbodyAfterCollision && _rigidbody != null) _rigidbody.Constraints = RigidBodyConstraints.None;
    }

    public void ResetFood(float startHeight)
    {
        if (!GameObject.ActiveSelf) return;
        _isPlaced = false;
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        if (HasStartRotation) Transform.SetPositionAndRotation(_startPos, _startRotation);
        else Transform.Position = _startPos;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_isPlaced) return;
        if (_freezeRigidbodyAfterCollision)
        {
            if (HasStartRotation) Transform.Rotation = _startRotation;
            if (_rigidbody != null)
            {
                _rigidbody.Constraints = RigidBodyConstraints.FreezeAll;
                _rigidbody.IsKinematic = true;
            }
        }
        OnItemFallen?.Invoke();
    }

    // Before its start pose is recorded an item has no rotation to go back to (all zero is no
    // rotation at all); it keeps the one it has.
    private bool HasStartRotation => _startRotation != default;
}
