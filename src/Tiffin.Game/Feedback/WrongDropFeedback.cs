using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Shows a wrong drop where it happened, besides its sound, shake and vibration: the compartment
/// flashes red, and a red cross comes up over the food and follows it for a moment (back to its
/// plate when it was refused, or in the compartment when it was taken as the wrong thing).
/// </summary>
public class WrongDropFeedback : Behaviour
{
    internal LunchSectors? _sectors;
    /// <summary>A flat quad laid on the compartment floor, flashed red.</summary>
    internal SpriteRenderer? _flash;
    /// <summary>The cross over the food.</summary>
    internal SpriteRenderer? _cross;
    internal Color _color = Color.FromHex("#E5484D");
    internal float _duration = 0.9f;
    /// <summary>How high over the food's centre the cross floats.</summary>
    internal float _crossHeight = 0.35f;

    private readonly List<(LunchSector Sector, Action Handler)> _subscriptions = new();
    private LunchSector? _sector;
    private GameObject? _food;
    private float _left;

    /// <summary>The compartment of the wrong drop being shown, if one is.</summary>
    public LunchSector? Showing => _left > 0f ? _sector : null;
    /// <summary>The food of the wrong drop being shown, if one is.</summary>
    public GameObject? ShowingFood => _left > 0f ? _food : null;

    protected override void Start()
    {
        Hide();
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors)
        {
            var s = sector;
            Action handler = () => Wrong(s);
            s.OnWrongItemAdded += handler;
            _subscriptions.Add((s, handler));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (sector, handler) in _subscriptions)
            if (sector.IsAlive()) sector.OnWrongItemAdded -= handler;
        _subscriptions.Clear();
    }

    // Raised while the compartment still knows the dropped food as its candidate.
    private void Wrong(LunchSector sector)
    {
        _sector = sector;
        _food = sector._enteredObject;
        _left = _duration;
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f || !_sector.IsAlive())
        {
            _left = 0f;
            Hide();
            return;
        }
        float k = _left / _duration;
        // Three quick blinks that fade out.
        float blink = 0.5f + 0.5f * MathF.Cos((1f - k) * MathF.PI * 6f);
        if (_flash.IsAlive() && _sector!.GetComponent<Collider>() is { } volume)
        {
            var b = volume.Bounds;
            float floor = _sector._placingPoint != null ? _sector._placingPoint.Position.Y : b.Min.Y;
            var t = _flash!.Transform;
            t.Position = new Vector3(b.Center.X, floor + 0.014f, b.Center.Z);
            _flash.Size = new Vector2(b.Size.X, b.Size.Z);
            _flash.Color = _color.WithAlpha(0.75f * k * blink);
            if (!_flash.GameObject.ActiveSelf) _flash.GameObject.SetActive(true);
        }
        if (_cross.IsAlive())
        {
            bool show = _food.IsAlive() && _food!.ActiveInHierarchy;
            if (show)
            {
                _cross!.Transform.Position = _food!.Transform.Position + new Vector3(0, _crossHeight, 0);
                float pop = 1f + 0.25f * MathF.Max(0f, 1f - (1f - k) * 5f);
                _cross.Transform.LocalScale = new Vector3(pop);
                _cross.Color = _cross.Color.WithAlpha(MathF.Min(1f, k * 3f));
            }
            if (_cross!.GameObject.ActiveSelf != show) _cross.GameObject.SetActive(show);
        }
    }

    private void Hide()
    {
        if (_flash.IsAlive()) _flash!.GameObject.SetActive(false);
        if (_cross.IsAlive()) _cross!.GameObject.SetActive(false);
    }
}
