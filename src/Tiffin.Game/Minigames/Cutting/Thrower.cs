using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Tosses fruit up from a launch line below the view: every interval one template, at a random
/// point of the line (and a little in front of or behind it), gets a rigid body and one upward
/// push. The plain thrower picks a random template from its list, for ever.
/// </summary>
public class Thrower : Behaviour
{
    internal List<GameObject> _prefabs = new();
    protected internal float _delayToThrow = 1f;
    protected internal float _force = 700f;
    protected internal Transform? _leftBorder;
    protected internal Transform? _rightBorder;

    protected override void Start() => StartRoutine(Throwing());

    private IEnumerator<object?> Throwing()
    {
        while (true)
        {
            yield return new WaitForSeconds(_delayToThrow);
            Throw();
        }
    }

    /// <summary>One tick of the toss loop.</summary>
    protected virtual void Throw() => Spawn();

    private void Spawn()
    {
        if (_prefabs.Count == 0) return;
        Toss(_prefabs[Random.Range(0, _prefabs.Count)]);
    }

    /// <summary>Creates <paramref name="template"/> on the launch line and pushes it up once.</summary>
    protected GameObject? Toss(GameObject? template)
    {
        if (template == null || _leftBorder == null || _rightBorder == null) return null;
        var left = _leftBorder.Position;
        float x = Random.Range(left.X, _rightBorder.Position.X);
        float z = Random.Range(left.Z - 1f, left.Z + 1f);
        var piece = Instantiate(template, new Vector3(x, left.Y, z), Quaternion.Identity);
        // A continuous force for one step: the piece leaves at force × step ÷ mass.
        piece.AddComponent<RigidBody>().AddForce(Vector3.UnitY * _force, ForceMode.Force);
        return piece;
    }
}
