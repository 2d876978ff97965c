using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>
/// Everything of a font but its texture: the glyphs rasterised and packed into one image, a small
/// white block below them (rectangles drawn from it batch with the text), and the image's smaller
/// copies. None of it touches the window, so it can be made on any thread.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // The space raylib's own loader leaves around each glyph.
    private const int Padding = 4;

    private readonly int baseSize;
    private readonly int count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private FontAtlas(int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image image, int whiteTop)
    {
        this.baseSize = baseSize;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
        WhiteTexel = new Rectangle(1f, whiteTop + 1f, 2f, 2f);
    }

    /// <summary>Inside the white block, away from its edges: where shapes take their colour from.</summary>
    public Rectangle WhiteTexel { get; }

    /// <summary>The atlas of a TTF or OTF file at a size, or null when the file is missing or no font.</summary>
    public static FontAtlas? Load(string path, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, Padding, 0);
        // Grey and alpha, as raylib packs glyphs: it draws the same as RGBA, and the first frame
        // waits for half as many bytes to reach the texture.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var height = image.Height;
        Raylib.ImageResizeCanvas(ref image, image.Width, height + 4, 0, 0, new Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref image, 0, height, 4, 4, Color.White);
        // Made here rather than by the GPU driver, which on a software renderer takes far longer.
        BoxMipmaps(ref image);
        return new FontAtlas(baseSize, codepoints.Length, glyphs, recs, image, height);
    }

    /// <summary>
    /// Makes the texture (on the window's thread, once it is open) and hands the glyphs to the font,
    /// which then owns them (UnloadFont); null when the font cannot be made.
    /// </summary>
    public Font? Upload()
    {
        if (glyphs == null)
        {
            return null;
        }

        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(image);
        image = default;
        glyphs = null;
        recs = null;
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            return null;
        }

        return font;
    }

    /// <summary>
    /// Appends the image's smaller copies, each the 2 x 2 average of the one before (the filter a
    /// driver's own mipmaps use: softer filters dim small text), in the layout raylib uploads.
    /// </summary>
    private static void BoxMipmaps(ref Image image)
    {
        // Grey and alpha.
        const int Channels = 2;
        var (w, h) = (image.Width, image.Height);
        var total = (long)w * h * Channels;
        var levels = 1;
        while (w > 1 || h > 1)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            total += (long)w * h * Channels;
            levels++;
        }

        var data = (byte*)Raylib.MemAlloc((uint)total);
        var baseBytes = (long)image.Width * image.Height * Channels;
        Buffer.MemoryCopy(image.Data, data, total, baseBytes);
        var source = data;
        (w, h) = (image.Width, image.Height);
        for (var level = 1; level < levels; level++)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var target = source + ((long)w * h * Channels);
            for (var y = 0; y < nh; y++)
            {
                var row0 = source + ((long)Math.Min(2 * y, h - 1) * w * Channels);
                var row1 = source + ((long)Math.Min((2 * y) + 1, h - 1) * w * Channels);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1) * Channels;
                    var x1 = Math.Min((2 * x) + 1, w - 1) * Channels;
                    var at = target + (((long)y * nw) + x) * Channels;
                    for (var c = 0; c < Channels; c++)
                    {
                        at[c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) / 4);
                    }
                }
            }

            source = target;
            (w, h) = (nw, nh);
        }

        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>Frees what was not handed to a font.</summary>
    public void Dispose()
    {
        if (glyphs != null)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(image);
            glyphs = null;
            recs = null;
            image = default;
        }
    }
}
