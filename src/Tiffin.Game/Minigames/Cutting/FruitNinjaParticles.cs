using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Juice where the blade cut: a burst in the fruit's colour for a whole fruit, and for a half a
/// spray turned to the way the finger is swiping. The swipe is read against where the finger was
/// up to a tenth of a second ago.
/// </summary>
public class FruitNinjaParticles : Behaviour
{
    /// <summary>The juice of a fruit that has no colour in the table: a pale, clear juice.</summary>
    public static readonly Color NeutralJuice = new(0.96f, 0.93f, 0.82f, 1f);

    private const float SampleInterval = 0.1f;

    internal Cutter? _cutter;
    internal GameObject? _fullCut;
    internal List<FruitNinjaParticle> _particles = new();
    internal GameObject? _halfCut;
    internal float _lifeTime;
    internal Vector3 _savedPosition;

    protected override void Awake()
    {
        if (_cutter != null) _cutter.OnCuttable += ShowParticles;
    }

    protected override void Start() => StartRoutine(SavePosition());

    private IEnumerator<object?> SavePosition()
    {
        while (true)
        {
            _savedPosition = Input.MousePosition;
            yield return new WaitForSeconds(SampleInterval);
        }
    }

    private void ShowParticles(Cuttable piece, Vector3 point)
    {
        switch (piece.Part)
        {
            case Parts.Full:
                Show(_fullCut, piece.Type, point);
                break;
            case Parts.Half:
                var splash = Show(_halfCut, piece.Type, point);
                if (splash != null)
                {
                    var e = splash.Transform.EulerAngles;
                    splash.Transform.EulerAngles = new Vector3(SwipeAngle(), e.Y, e.Z);
                }
                break;
        }
    }

    private GameObject? Show(GameObject? template, FoodType type, Vector3 point)
    {
        if (template == null) return null;
        Colour(template, ColorOf(type));
        var effect = Instantiate(template, point, template.Transform.Rotation);
        Destroy(effect, _lifeTime);
        return effect;
    }

    /// <summary>The juice colour of a fruit kind: its first entry in the table, else <see cref="NeutralJuice"/>.</summary>
    public Color ColorOf(FoodType type)
    {
        foreach (var entry in _particles)
            if (entry.Type == type) return entry.Color;
        return NeutralJuice;
    }

    private static void Colour(GameObject template, Color color) => template.GetComponent<ParticleEffect>()?.SetStartColor(color);

    /// <summary>The way the finger is going on screen, in degrees from 0 (right) to below 360, counter-clockwise.</summary>
    public float SwipeAngle()
    {
        var now = Input.MousePosition;
        float angle = MathF.Atan2(now.Y - _savedPosition.Y, now.X - _savedPosition.X) * MathX.Rad2Deg;
        if (angle < 0f) angle += 360f;
        return angle;
    }
}
