/*
 * Loads two embedded typefaces into GPU textures for text drawing and releases them on disposal.
 * The constructor builds one codepoint list, passes it to both loads and settles the fallbacks, so
 * both properties are set even when a load fails. Since loading uploads textures, raylib's window
 * must already be open.
 */
using System.Reflection;
using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// The game's two faces, DejaVu Sans and DejaVu Sans Bold, built into the program so nothing depends on
/// the player's fonts. Rasterised large, with mipmaps, so they scale down cleanly.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    /// <summary>
    /// True only when the load succeeded; raylib's default font belongs to raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet(Log log)
    {
        var codepoints = Codepoints();
        _ownsRegular = TryLoad("Fonts.DejaVuSans.ttf", codepoints, log, out var regular);
        _ownsBold = TryLoad("Fonts.DejaVuSans-Bold.ttf", codepoints, log, out var bold);
        Regular = _ownsRegular ? regular : Raylib.GetFontDefault();
        // Without its own file, bold shares the regular font's handle, so its flag stays false and
        // Dispose doesn't unload that font twice.
        Bold = _ownsBold ? bold : Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static unsafe bool TryLoad(string resource, int[] codepoints, Log log, out Font font)
    {
        font = default;
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            log.Error($"The font '{resource}' is missing from the program; text falls back to raylib's pixel font.");
            return false;
        }
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Error($"The font '{resource}' could not be loaded; text falls back to raylib's pixel font.");
            return false;
        }
        var texture = font.Texture;
        // Works on a local copy because raylib writes the new mipmap count into the struct;
        // trilinear filtering needs those levels, so generation comes first and the copy is stored
        // back.
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return true;
    }

    /// <summary>Latin-1 and the few typographic signs menus use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        // Skips 127 to 159, which are control characters; 95 + 96 + 22 signs give 213 glyphs.
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25A0, 0x25B6, 0x25C0, 0x2605, 0x266A, 0x266B, 0x2713,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular)
            Raylib.UnloadFont(Regular);
        if (_ownsBold)
            Raylib.UnloadFont(Bold);
    }
}
