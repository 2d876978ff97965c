using System.Text;
using Delve.Engine.Ui;
using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>
/// Keeps each label's text broken into lines and encoded for raylib until its text, size or
/// width change, so a steady frame lays out nothing and allocates nothing. Labels not drawn for
/// a while are dropped.
/// </summary>
internal sealed unsafe class TextLayouts(FontSet fonts)
{
    private const int PruneEvery = 600;

    private readonly Dictionary<Label, TextLayout> layouts = [];
    private readonly Dictionary<Label, FittedSize> fitted = [];
    private readonly Dictionary<string, byte[]> glyphs = new(StringComparer.Ordinal);
    private readonly List<Label> stale = [];
    private long frame;

    /// <summary>Call once a frame, before the labels are drawn.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % PruneEvery == 0)
        {
            Prune();
        }
    }

    public void Clear()
    {
        layouts.Clear();
        fitted.Clear();
        glyphs.Clear();
    }

    /// <summary>
    /// The largest size from the label's own down to the smallest allowed at which its text fits the
    /// rectangle; the smallest when nothing fits. Kept until the text or the rectangle change.
    /// </summary>
    public float Fit(Label label, ScreenRect rect, float size, float smallest, float lineSpacing)
    {
        var key = new FittedSize(label.Version, rect.Width, rect.Height, size, smallest, 0f);
        if (fitted.TryGetValue(label, out var known) && known with { Size = 0f } == key)
        {
            return known.Size;
        }

        var s = size;
        while (s > smallest)
        {
            var layout = Layout(label, rect.Width, s);
            var fits = (layout.Count * s * lineSpacing) - ((lineSpacing - 1f) * s) <= rect.Height + 0.5f;
            for (var i = 0; i < layout.Count && fits; i++)
            {
                fits = layout.Widths[i] <= rect.Width + 0.5f;
            }

            if (fits)
            {
                break;
            }

            s = MathF.Max(smallest, s * 0.92f);
        }

        fitted[label] = key with { Size = s };
        return s;
    }

    /// <summary>The label's lines at this size (logical pixels), broken to fit the width.</summary>
    public TextLayout Layout(Label label, float width, float size)
    {
        if (layouts.TryGetValue(label, out var layout) && layout.Version == label.Version && layout.Width == width && layout.Size == size)
        {
            layout.LastUsed = frame;
            return layout;
        }

        if (layout is null)
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }

        layout.Version = label.Version;
        layout.Width = width;
        layout.Size = size;
        layout.LastUsed = frame;
        var spacing = size * fonts.Spacing;
        var text = label.Text;

        // One line that fits (a health figure, a counter) is laid out again without garbage.
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            layout.Reset(1);
            var line = layout.Set(0, text);
            var lineWidth = MeasureLine(line, size, spacing);
            if (!label.WordWrap || lineWidth <= width)
            {
                layout.Widths[0] = lineWidth;
                return layout;
            }
        }

        layout.Reset(0);
        foreach (var paragraph in text.Split('\n'))
        {
            if (!label.WordWrap)
            {
                layout.Add(paragraph, Measure(paragraph, size, spacing));
                continue;
            }

            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size, spacing) > width)
                {
                    var done = line.ToString();
                    layout.Add(done, Measure(done, size, spacing));
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            var last = line.ToString();
            layout.Add(last, Measure(last, size, spacing));
        }

        return layout;
    }

    /// <summary>An icon's glyph as null-terminated UTF-8; icons share few glyphs, so each is encoded once.</summary>
    public byte[] Glyph(string glyph)
    {
        if (!glyphs.TryGetValue(glyph, out var bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(glyph) + 1];
            Encoding.UTF8.GetBytes(glyph, bytes);
            glyphs.Add(glyph, bytes);
        }

        return bytes;
    }

    public float MeasureLine(byte[] utf8, float size, float spacing)
    {
        fixed (byte* text = utf8)
        {
            return Raylib.MeasureTextEx(fonts.Font, (sbyte*)text, size, spacing).X;
        }
    }

    private float Measure(string text, float size, float spacing) => Raylib.MeasureTextEx(fonts.Font, text, size, spacing).X;

    private void Prune()
    {
        stale.Clear();
        foreach (var (label, layout) in layouts)
        {
            if (!label.IsAlive || frame - layout.LastUsed > PruneEvery)
            {
                stale.Add(label);
            }
        }

        foreach (var label in stale)
        {
            layouts.Remove(label);
            fitted.Remove(label);
        }

        stale.Clear();
    }
}

/// <summary>What a fitted label was fitted for, and the size found.</summary>
internal readonly record struct FittedSize(int Version, float Width, float Height, float Requested, float Smallest, float Size);

/// <summary>Broken lines of one label, as null-terminated UTF-8 for raylib; buffers are kept and reused.</summary>
internal sealed class TextLayout
{
    private readonly List<byte[]> buffers = [];
    private readonly List<string> texts = [];

    public int Version { get; set; }

    public float Width { get; set; }

    public float Size { get; set; }

    public long LastUsed { get; set; }

    public int Count { get; private set; }

    public List<byte[]> Lines => buffers;

    public List<float> Widths { get; } = [];

    public void Reset(int count)
    {
        Count = count;
        while (buffers.Count < count)
        {
            buffers.Add(new byte[16]);
        }

        while (Widths.Count < count)
        {
            Widths.Add(0f);
        }

        while (texts.Count < count)
        {
            texts.Add(string.Empty);
        }
    }

    /// <summary>Line i as text.</summary>
    public string Text(int index) => texts[index];

    /// <summary>Encodes a line into its buffer, growing it only when it is too small.</summary>
    public byte[] Set(int index, string line)
    {
        var needed = Encoding.UTF8.GetByteCount(line) + 1;
        if (buffers[index].Length < needed)
        {
            buffers[index] = new byte[Math.Max(needed, buffers[index].Length * 2)];
        }

        texts[index] = line;
        var buffer = buffers[index];
        var written = Encoding.UTF8.GetBytes(line, buffer);
        buffer[written] = 0;
        return buffer;
    }

    public void Add(string line, float width)
    {
        Reset(Count + 1);
        Set(Count - 1, line);
        Widths[Count - 1] = width;
    }
}
