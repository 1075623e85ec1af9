using System.Numerics;

namespace Tiffin.Engine;

/// <summary>The game's one seedable source of random numbers.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { _random = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { _random = new Random(seed); Seed = seed; }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0, 1); scale by the next float above 1 so that max can come out.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>An int in [min, max): the maximum is excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
