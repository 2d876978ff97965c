using Delve.Engine;
using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>The interface font: a system TTF when one is found, else raylib's own pixel font.</summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 64;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private readonly bool owned;

    public FontSet(Log log)
    {
        var codepoints = Codepoints();
        foreach (var path in CandidatePaths())
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Font = WithWhiteCorner(font);
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                owned = true;
                Spacing = 0f;
                return;
            }
        }

        log.Info("font: no system TrueType font found; using raylib's built-in font");
        Font = Raylib.GetFontDefault();
        Spacing = 1f;
    }

    public Font Font { get; }

    /// <summary>
    /// Gives the font's atlas a small white block below the glyphs and makes it the texture of
    /// raylib's shape drawing: rectangles and text then share one texture and one draw call,
    /// instead of a switch (and a flush) at every label.
    /// </summary>
    private static Font WithWhiteCorner(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        var height = image.Height;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResizeCanvas(ref image, image.Width, height + 4, 0, 0, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref image, 0, height, 4, 4, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        Raylib.SetShapesTexture(texture, new Rectangle(1f, height + 1f, 2f, 2f));
        return font;
    }

    /// <summary>Extra space between letters, as a share of the font size.</summary>
    public float Spacing { get; }

    public void Dispose()
    {
        if (owned)
        {
            // Hand shape drawing back to raylib's own white texel before the atlas goes.
            Raylib.SetShapesTexture(default, default);
            Raylib.UnloadFont(Font);
        }
    }

    private static IEnumerable<string> CandidatePaths()
    {
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            yield return Path.Combine(windows, "segoeui.ttf");
            yield return Path.Combine(windows, "arial.ttf");
        }

        foreach (var c in Candidates)
        {
            yield return c;
        }
    }

    /// <summary>Printable ASCII and Latin-1, plus the few symbols icons use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2605, 0x2665, 0x26A1, 0x271A, 0x2726, 0x2620, 0x2694, 0x2744, 0x2192, 0x2022, 0x00D7]);
        // The spell icons' glyphs.
        list.AddRange([0x2604, 0x25CE, 0x2737, 0x25C6, 0x21BB, 0x2663, 0x2687, 0x2623, 0x21AF, 0x2668, 0x2042]);
        return [.. list];
    }
}
