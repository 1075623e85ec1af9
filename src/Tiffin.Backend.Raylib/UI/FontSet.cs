using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.UI;

/// <summary>
/// The text font: a bold system TrueType font loaded large (mipmapped, filtered, so it stays crisp
/// when scaled down), or raylib's own font when none is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int LoadSize = 96;

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// <summary>Padding around each glyph in the atlas (raylib's own for TrueType fonts).</summary>
    private const int Padding = 4;

    private readonly bool _owned;

    /// <summary>Glyphs rasterised into an atlas image, not yet on the GPU (raylib's memory).</summary>
    internal sealed class Rasterized
    {
        public required string Path { get; init; }
        public required GlyphInfo* Glyphs { get; init; }
        public required Rectangle* Recs { get; init; }
        /// <summary>The atlas (grey and alpha) with its mipmaps.</summary>
        public required byte[] Atlas { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        public required int Count { get; init; }
    }

    /// <summary>The font, rasterised now or (<see cref="Rasterize"/>) on a worker before the window opens.</summary>
    public FontSet(Action<string> info, Task<Rasterized?>? rasterized = null)
    {
        var glyphs = (rasterized ?? Task.FromResult(Rasterize())).GetAwaiter().GetResult();
        if (glyphs != null)
        {
            Texture2D tex;
            fixed (byte* atlas = glyphs.Atlas)
                tex = RL.LoadTextureFromImage(new Image
                {
                    Data = atlas, Width = glyphs.Width, Height = glyphs.Height,
                    Mipmaps = Rendering.MipChain.Levels(glyphs.Width, glyphs.Height), Format = PixelFormat.UncompressedGrayAlpha,
                });
            if (tex.Id != 0)
            {
                RL.SetTextureFilter(tex, TextureFilter.Trilinear);
                Font = new Font
                {
                    BaseSize = LoadSize, GlyphCount = glyphs.Count, GlyphPadding = Padding,
                    Texture = tex, Recs = glyphs.Recs, Glyphs = glyphs.Glyphs,
                };
                _owned = true;
                Path = glyphs.Path;
                return;
            }
            RL.UnloadFontData(glyphs.Glyphs, glyphs.Count);
            RL.MemFree(glyphs.Recs);
        }
        info("text: no TrueType font found; using raylib's font");
        Font = RL.GetFontDefault();
    }

    /// <summary>Finds the bold font and rasterises its glyphs into an atlas image (no GL involved,
    /// so any thread may do it); null when no usable font is found.</summary>
    public static Rasterized? Rasterize()
    {
        var path = FindBoldSans();
        if (path == null) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) RL.MemFree(recs);
            return null;
        }
        var chain = Rendering.MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
        var rasterized = new Rasterized
        {
            Path = path, Glyphs = glyphs, Recs = recs, Atlas = chain, Width = atlas.Width, Height = atlas.Height, Count = codepoints.Length,
        };
        RL.UnloadImage(atlas);
        return rasterized;
    }

    public Font Font { get; }
    public string? Path { get; }

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols the game writes.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2764, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>A bold sans-serif font file: well-known places first, then fontconfig's answer.</summary>
    public static string? FindBoldSans()
    {
        foreach (var p in KnownPaths) if (File.Exists(p)) return p;
        try
        {
            // A fixed query, no outside input in the arguments.
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans:bold");
            using var proc = Process.Start(psi);
            if (proc == null) return null;
            var output = proc.StandardOutput.ReadToEnd().Trim();
            if (!proc.WaitForExit(3000)) { proc.Kill(); return null; }
            bool ttf = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return ttf && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
