using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>The rice forms on offer, in button order: a round bowl mould, a heart and a star.</summary>
public static class RiceForms
{
    public static readonly RiceForm Round = new("Round", "round", Color.FromHex("#F28C8C"), Circle(0.62f, 44));
    public static readonly RiceForm Heart = new("Heart", "heart", Color.FromHex("#F59AB8"), HeartOutline(0.042f, 56));
    public static readonly RiceForm Star = new("Star", "star", Color.FromHex("#7FB8F2"), StarOutline(0.74f, 0.44f, 5));

    public static IReadOnlyList<RiceForm> All { get; } = [Round, Heart, Star];

    /// <summary>The form shown by box button <paramref name="number"/> (from 1).</summary>
    public static RiceForm ByNumber(int number) => All[number - 1];

    private static List<Vector2> Circle(float radius, int points) =>
        Enumerable.Range(0, points).Select(i =>
        {
            float a = i * MathF.Tau / points;
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }).ToList();

    // The classic heart curve, its point towards the player (-z); its tip and its dip are rounded a
    // little (the plain curve has cusps there), so the rim can follow it without folding over.
    private static List<Vector2> HeartOutline(float scale, int points)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points; i++)
        {
            float t = i * MathF.Tau / points;
            float sin = MathF.Sin(t);
            float x = 16 * sin * (0.35f + 0.65f * sin * sin);
            float z = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            list.Add(new Vector2(x, z + 2.5f) * scale);
        }
        return list;
    }

    private static List<Vector2> StarOutline(float outer, float inner, int tips)
    {
        var list = new List<Vector2>();
        // Each tip and each dip is rounded by a few points, so the rim has no sharp spikes.
        for (int i = 0; i < tips * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2 + i * MathF.PI / tips;
            for (int k = -1; k <= 1; k++)
            {
                float da = k * 0.07f;
                float rr = r - (k == 0 ? 0f : (i % 2 == 0 ? 0.06f : -0.02f));
                list.Add(new Vector2(MathF.Cos(a + da), MathF.Sin(a + da)) * rr);
            }
        }
        return list;
    }
}
