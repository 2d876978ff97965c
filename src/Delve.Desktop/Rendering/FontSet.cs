using Delve.Engine;
using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>
/// The interface font: DejaVu Sans, shipped beside the program (Fonts/), so text looks the same
/// on every machine. Only if that file is gone does raylib's own pixel font stand in.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string FileName = "DejaVuSans.ttf";

    private const int BaseSize = 64;

    private readonly bool owned;

    /// <summary>The font from an atlas made by <see cref="Prepare"/>; with none, raylib's font stands in.</summary>
    public FontSet(Log log, FontAtlas? atlas)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (atlas?.Upload() is { } font)
        {
            // Small text samples the nearest smaller copy of the atlas instead of skipping most
            // of its texels (blending two copies blurs it).
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // Rectangles and text share the atlas (its white block): one texture and one draw call,
            // instead of a switch (and a flush) at every label.
            Raylib.SetShapesTexture(font.Texture, atlas.WhiteTexel);
            Font = font;
            owned = true;
            Spacing = 0f;
            return;
        }

        log.Warning($"font: the game's font {ShippedPath} is missing or damaged; text falls back to raylib's small pixel font");
        Font = Raylib.GetFontDefault();
        Spacing = 1f;
    }

    /// <summary>Where the build puts the font: beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);

    public Font Font { get; }

    /// <summary>
    /// The shipped font's glyphs and atlas, made on the thread pool: none of it needs the window,
    /// so it is done while the window opens. Null when the file is missing or damaged.
    /// </summary>
    public static Task<FontAtlas?> Prepare() => Task.Run(() => FontAtlas.Load(ShippedPath, BaseSize, Codepoints()));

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

        list.AddRange([0x2605, 0x2665, 0x26A1, 0x271A, 0x2726, 0x2620, 0x2694, 0x2744, 0x2192, 0x2022, 0x00D7, 0x261F]);
        // The spell icons' glyphs.
        list.AddRange([0x2604, 0x25CE, 0x2737, 0x25C6, 0x21BB, 0x2663, 0x2687, 0x2623, 0x21AF, 0x2668, 0x2042]);
        // Key hints and the options' volumes: the other arrows and a true minus.
        list.AddRange([0x2190, 0x2191, 0x2193, 0x2212]);
        return [.. list];
    }
}
