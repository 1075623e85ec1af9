namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// A picture's smaller copies, each half the size of the one before (2 × 2 texels averaged), down to
/// one texel, laid one after another as GL takes them. Made on the processor so a texture arrives
/// with its mipmaps: software GL would otherwise compile a blit program for the first mipmap made,
/// a stall of a few hundred milliseconds.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); levels++; }
        return levels;
    }

    /// <summary>The whole chain, level 0 first (<paramref name="channels"/> bytes a texel).</summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        var chain = new byte[total];
        level0[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * channels, b = from + (y0 * sw + x1) * channels;
                    int c = from + (y1 * sw + x0) * channels, d = from + (y1 * sw + x1) * channels;
                    int o = to + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * channels;
            sw = dw; sh = dh;
        }
        return chain;
    }
}
