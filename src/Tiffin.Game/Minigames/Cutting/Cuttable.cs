using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// A tossed fruit piece: it spins at rates drawn when it is made, and when cut it lets go of its
/// two sub-pieces (its inactive children), pushes them apart to the left and to the right and
/// disappears. A piece without sub-pieces (a quarter) stays whole.
/// </summary>
public class Cuttable : Behaviour
{
    internal GameObject? _part1;
    internal GameObject? _part2;
    internal Parts _part;
    internal FoodType _type;
    internal float _rotationRange = 300f;
    internal float _force = 6f;
    internal Vector3 _rotation;

    public Parts Part => _part;
    public FoodType Type => _type;

    protected override void Awake()
    {
        float x = Random.Range(-_rotationRange, _rotationRange);
        float y = Random.Range(-_rotationRange, _rotationRange);
        float z = Random.Range(-_rotationRange, _rotationRange);
        _rotation = new Vector3(x, y, z);
    }

    protected override void Update() => Transform.Rotate(_rotation * Time.DeltaTime);

    public void Cut()
    {
        if (_part1 == null || _part2 == null) return;
        _part1.SetActive(true);
        _part2.SetActive(true);
        _part1.Transform.DetachFromParent();
        _part2.Transform.DetachFromParent();
        _part1.GetComponent<RigidBody>()?.AddForce(-Vector3.UnitX * _force, ForceMode.Impulse);
        _part2.GetComponent<RigidBody>()?.AddForce(Vector3.UnitX * _force, ForceMode.Impulse);
        Destroy(GameObject);
    }
}
