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

    /// <summary>The shipped font on the GPU; without it, raylib's own, and a warning for the log in <see cref="Problem"/>.</summary>
    public FontSet(FontAtlas? atlas)
    {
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

        Problem = $"font: the game's font {ShippedPath} is missing or damaged; text falls back to raylib's small pixel font";
        Font = Raylib.GetFontDefault();
        Spacing = 1f;
    }

    /// <summary>What went wrong, for the log; null when the shipped font is in use.</summary>
    public string? Problem { get; }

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
    internal static int[] Codepoints()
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
        // The items' emblems (content/pictures.json) and the worn item's tick.
        list.AddRange([
            0x2020, 0x2229, 0x222A, 0x2234, 0x224B, 0x22A4, 0x221F, 0x22BF, 0x25A4, 0x25A6, 0x25B2, 0x25C7, 0x25C8, 0x25C9, 0x25CA,
            0x25CB, 0x25D2, 0x25D3, 0x25D6, 0x25D7, 0x25E0, 0x25E3, 0x25EF, 0x2609, 0x260A, 0x260B, 0x2616, 0x261A, 0x261B, 0x261C,
            0x261D, 0x261E, 0x2620, 0x2634, 0x263E, 0x2641, 0x2646, 0x2649, 0x2654, 0x2656, 0x265B, 0x265C, 0x2662, 0x2665, 0x2666,
            0x2689, 0x2692, 0x269C, 0x26AF, 0x26B6, 0x270C, 0x270D, 0x2713, 0x2720, 0x2736, 0x2739, 0x2756, 0x27B9, 0x2B1F,
        ]);
        return [.. list.Distinct()];
    }
}
