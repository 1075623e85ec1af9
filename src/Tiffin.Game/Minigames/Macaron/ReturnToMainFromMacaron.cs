using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Hands the finished macarons to the level: each shell takes everything piled on it (its cream,
/// its top, the toppings on it) and all of them go back together under one parent, at once.
/// </summary>
public class ReturnToMainFromMacaron : Behaviour
{
    /// <summary>The tray's spots, the same as the trigger's.</summary>
    internal List<Transform> _spawnPoints = new();
    internal GameObject? _parent;

    // The macarons go back once: a serve button pressed as the second topping finishes (or the way
    // back pressed after serving) would otherwise hand a second copy of the dish to the level.
    private bool _isReturned;

    public bool IsReturned => _isReturned;

    public void ReturnToMain()
    {
        if (_isReturned) return;
        _isReturned = true;
        Gather();
        MacaronCoocker.InvokeFoodCoocked(_parent, true);
    }

    public void ReturnWithoutCoocking()
    {
        if (_isReturned) return;
        _isReturned = true;
        MacaronCoocker.InvokeFoodCoocked(null, false);
    }

    private void Gather()
    {
        if (_spawnPoints.Count == 0) return;
        _parent = _spawnPoints[0].Parent?.GameObject;
        var pieces = new List<Transform>();
        foreach (var spot in _spawnPoints)
        {
            var shell = MacaronTrigger.ShellOf(spot);
            if (shell == null) continue;
            pieces.Clear();
            CollectActive(spot, pieces);
            foreach (var piece in pieces)
                if (piece.GameObject.Name != MacaronTrigger.ShellName) piece.SetParent(shell, true);
            shell.SetParent(spot.Parent, true);
        }
        foreach (var spot in _spawnPoints) Runtime.DestroyImmediate(spot.GameObject);
    }

    private static void CollectActive(Transform root, List<Transform> into)
    {
        foreach (var child in root.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            into.Add(child);
            CollectActive(child, into);
        }
    }
}
