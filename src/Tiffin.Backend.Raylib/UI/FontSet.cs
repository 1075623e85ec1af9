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

    private readonly bool _owned;

    public FontSet(Action<string> info)
    {
        var path = FindBoldSans();
        if (path != null)
        {
            var codepoints = Codepoints();
            Font = RL.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Font.Texture.Id != 0 && Font.GlyphCount > 0)
            {
                var tex = Font.Texture;
                RL.GenTextureMipmaps(ref tex);
                RL.SetTextureFilter(tex, TextureFilter.Trilinear);
                Font = Font with { Texture = tex };
                _owned = true;
                Path = path;
                return;
            }
        }
        info("text: no TrueType font found; using raylib's font");
        Font = RL.GetFontDefault();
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
