using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The macaron tray. First it takes up to three shells, snapping each dropped one onto the next
/// spot, naming it "Macaron" and fitting it to take cream; in its second stage it stacks each
/// dropped top onto the next shell until every shell has one.
/// </summary>
public class MacaronTrigger : AdditionalTrigger
{
    public const string ShellName = "Macaron";
    private const int MaxShells = 3;

    internal List<Transform> _spawnPoints = new();
    internal Vector3 _scale = Vector3.One;
    internal bool _isAllowedToPlace = true;
    internal bool _isFirstStage = true;
    internal int _counter;
    internal int _secondCounter;

    /// <summary>The third shell was placed.</summary>
    public event Action? OnFull;
    /// <summary>A top was placed.</summary>
    public event Action? OnAddedTop;
    /// <summary>Every placed shell has its top.</summary>
    public event Action? OnTopFull;

    public bool IsFirstStage => _isFirstStage;
    public int Counter => _counter;
    public int TopCounter => _secondCounter;

    protected override void Awake()
    {
        if (_mover != null) _mover.OnStopDragging += PlaceItem;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<IDraggingFood>() == null || Contains(go)) return;
        if (_isFirstStage)
        {
            Log.Debug(other.ToString());
            if (!_isAllowedToPlace || _counter >= MaxShells) return;
        }
        _isObjectInTrigger = true;
        _enteredObject = go;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<IDraggingFood>() == null) return;
        ClearRecord();
    }

    protected override void PlaceItem()
    {
        if (!_isObjectInTrigger || !_enteredObject.IsAlive())
        {
            ClearRecord();
            return;
        }
        var item = _enteredObject!;
        if (_isFirstStage) PlaceShell(item);
        else PlaceTop(item);
        ClearRecord();
    }

    private void PlaceShell(GameObject item)
    {
        if (_counter >= MaxShells)
        {
            item.GetComponent<IDraggingFood>()?.ReturnToDefaultPosition(1f);
            InvokeWrong();
            return;
        }
        var spot = _spawnPoints[_counter];
        item.Transform.Position = spot.Position;
        item.Transform.SetParent(spot, true);
        Place(item);
        _counter++;
        item.Name = ShellName;
        if (_counter == MaxShells) OnFull?.Invoke();
        else if (_counter == 1) InvokeFirstAdded();
        AddItem(item);
        item.AddComponent<CreamReceiver>();
        MakeFixed(item);
    }

    private void PlaceTop(GameObject item)
    {
        if (_secondCounter < _counter)
        {
            var spot = _spawnPoints[_secondCounter];
            var shell = ShellOf(spot);
            float lift = HalfHeight(shell?.GameObject) + HalfHeight(item);
            item.Transform.Position = spot.Position + new Vector3(0f, lift, 0f);
            item.Transform.SetParent(shell, true);
            Place(item);
            MakeFixed(item);
            _secondCounter++;
            AddItem(item);
            OnAddedTop?.Invoke();
            if (_secondCounter == _counter) OnTopFull?.Invoke();
            Log.Debug("here?");
        }
        Log.Debug("????");
    }

    /// <summary>Turns and sizes a placed item: a shell stands on its flat side, a top lies on its shell.</summary>
    public void Place(GameObject item)
    {
        var type = item.GetComponent<IDraggingFood>()?.Type ?? FoodType.Default;
        var upsideDown = _isFirstStage ? FoodType.MacaronTop : FoodType.MacaronBottom;
        item.Transform.Rotation = type == upsideDown ? MathX.Euler(180f, 0f, 0f) : Quaternion.Identity;
        item.Transform.LocalScale = _isFirstStage ? _scale : Vector3.One;
    }

    public void PreventPlace() => _isAllowedToPlace = false;

    public void SetSecondPhase() => _isFirstStage = false;

    /// <summary>The shell standing on a spot, if one was placed there.</summary>
    public static Transform? ShellOf(Transform spot) => spot.Find(ShellName);

    private static float HalfHeight(GameObject? go) =>
        go?.GetComponent<Collider>() is { } collider ? collider.Bounds.Size.Y / 2f : 0f;

    // Snapped into place it is part of the dish now, no longer a food item of the table.
    private void MakeFixed(GameObject item)
    {
        if (item.GetComponent<RigidBody>() is { } body) Runtime.DestroyImmediate(body);
        if (item.GetComponent<PlacableItem>() is { } placable) Runtime.DestroyImmediate(placable);
    }
}
