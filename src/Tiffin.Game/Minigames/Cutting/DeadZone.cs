using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The volume below the play area: every fruit piece falling into it is destroyed and reported by its kind.</summary>
public class DeadZone : Behaviour
{
    public event Action<Parts>? OnDestroyed;

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = other.GameObject.GetComponent<Cuttable>();
        if (piece == null) return;
        OnDestroyed?.Invoke(piece.Part);
        Destroy(other.GameObject);
    }
}
