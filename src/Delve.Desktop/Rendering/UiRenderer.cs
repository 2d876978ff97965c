using System.Numerics;
using System.Text;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Raylib_cs;
using EngineColor = Delve.Engine.Color;
using Image = Delve.Engine.Ui.Image;
using Transform = Delve.Engine.Transform;

namespace Delve.Desktop.Rendering;

/// <summary>
/// Draws the interface over the scene: every canvas, depth first in hierarchy order, mapped from
/// the logical screen into the letter-boxed window area.
/// </summary>
internal sealed unsafe class UiRenderer(FontSet fonts) : IDisposable
{
    private const float LineSpacing = 1.15f;
    private const int PruneEvery = 600;

    private readonly Dictionary<Label, TextLayout> layouts = [];
    private readonly List<Label> stale = [];
    private readonly Vector2[] fan = new Vector2[FillGeometry.MaxRadialPoints];
    private readonly Vector2[] star = new Vector2[10];
    private Letterbox box;
    private long frame;

    public void Draw(World world, Letterbox letterbox)
    {
        box = letterbox;
        frame++;
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        var canvases = world.Rendering.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].Transform);
        }

        Raylib.EndScissorMode();
        if (frame % PruneEvery == 0)
        {
            Prune();
        }
    }

    public void Dispose() => layouts.Clear();

    private void DrawTree(Transform node)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    DrawImage(image);
                    break;
                case Label label when label.IsActiveAndEnabled:
                    DrawLabel(label);
                    break;
                default:
                    break;
            }
        }

        for (var c = 0; c < node.ChildCount; c++)
        {
            DrawTree(node.GetChild(c));
        }
    }

    private void DrawImage(Image image)
    {
        var color = image.Color;
        var button = image.GetComponent<Button>();
        if (button is not null)
        {
            if (!button.Interactable)
            {
                color = EngineColor.Lerp(color, new EngineColor(0.5f, 0.5f, 0.5f, color.A), 0.6f);
            }
            else if (button.IsPressed)
            {
                color = new EngineColor(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, color.A);
            }
        }

        if (color.A <= 0f)
        {
            return;
        }

        var rect = image.RectTransform.Rect;
        if (image.Icon is not null)
        {
            DrawIcon(image.Icon, rect, color);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                DrawRadial(image, color);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                FillRect(image.FilledRect, color);
                break;
            default:
                FillRect(rect, color);
                break;
        }
    }

    private void DrawRadial(Image image, EngineColor color)
    {
        if (image.FillAmount >= 1f)
        {
            FillRect(image.RectTransform.Rect, color);
            return;
        }

        var n = image.RadialFillPolygon(fan);
        var c = color.ToRaylib();
        var centre = ToWindow(fan[0]);
        for (var i = 1; i + 1 < n; i++)
        {
            Triangle(centre, ToWindow(fan[i]), ToWindow(fan[i + 1]), c);
        }
    }

    private void DrawIcon(IconDescription icon, ScreenRect rect, EngineColor tint)
    {
        var fill = Tint(icon.Fill, tint).ToRaylib();
        var border = Tint(icon.Border, tint).ToRaylib();
        var centre = ToWindow(rect.Center);
        var side = MathF.Min(rect.Width, rect.Height) * box.Scale;
        var r = side * 0.5f;
        var bw = Math.Max(1f, icon.BorderWidth * side);
        var window = ToWindow(rect);
        switch (icon.Shape)
        {
            case IconShape.Circle:
                Raylib.DrawCircleV(centre, r, fill);
                Raylib.DrawRing(centre, r - bw, r, 0f, 360f, 32, border);
                break;
            case IconShape.Square:
                Raylib.DrawRectangleRec(window, fill);
                Raylib.DrawRectangleLinesEx(window, bw, border);
                break;
            case IconShape.RoundedSquare:
                Raylib.DrawRectangleRounded(window, 0.3f, 6, fill);
                Raylib.DrawRectangleRoundedLinesEx(window, 0.3f, 6, bw, border);
                break;
            case IconShape.Diamond:
                Raylib.DrawPoly(centre, 4, r, 0f, border);
                Raylib.DrawPoly(centre, 4, r - (bw * 1.4f), 0f, fill);
                break;
            case IconShape.Triangle:
                Raylib.DrawPoly(centre + new Vector2(0f, r * 0.15f), 3, r, -90f, border);
                Raylib.DrawPoly(centre + new Vector2(0f, r * 0.15f), 3, r - (bw * 2f), -90f, fill);
                break;
            case IconShape.Hexagon:
                Raylib.DrawPoly(centre, 6, r, 30f, border);
                Raylib.DrawPoly(centre, 6, r - (bw * 1.15f), 30f, fill);
                break;
            case IconShape.Star:
                DrawStar(centre, r, border);
                DrawStar(centre, r - (bw * 1.8f), fill);
                break;
            default:
                Raylib.DrawRectangleRec(window, fill);
                break;
        }

        if (icon.Glyph.Length > 0)
        {
            var size = side * 0.55f / box.Scale;
            var layout = GlyphLayout(icon.Glyph);
            fixed (byte* text = layout)
            {
                var width = Raylib.MeasureTextEx(fonts.Font, (sbyte*)text, size, size * fonts.Spacing).X;
                var at = new Vector2(centre.X - (width * box.Scale * 0.5f), centre.Y - (size * box.Scale * 0.5f));
                Raylib.DrawTextEx(fonts.Font, (sbyte*)text, at, size * box.Scale, size * fonts.Spacing * box.Scale, Tint(icon.GlyphTint, tint).ToRaylib());
            }
        }
    }

    private void DrawStar(Vector2 centre, float r, Raylib_cs.Color color)
    {
        for (var i = 0; i < 10; i++)
        {
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var len = i % 2 == 0 ? r : r * 0.45f;
            star[i] = centre + new Vector2(MathF.Cos(a) * len, MathF.Sin(a) * len);
        }

        for (var i = 0; i < 10; i++)
        {
            Triangle(centre, star[i], star[(i + 1) % 10], color);
        }
    }

    private void DrawLabel(Label label)
    {
        if (label.Color.A <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var rect = label.RectTransform.Rect;
        var layout = Layout(label, rect.Width);
        var size = label.FontSize;
        var lineHeight = size * LineSpacing;
        var blockHeight = (layout.Count * lineHeight) - (lineHeight - size);
        var alignment = label.Alignment;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // Logical y of the first line's top edge.
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + blockHeight) * 0.5f),
            _ => rect.Y + blockHeight,
        };
        var color = label.Color.ToRaylib();
        for (var i = 0; i < layout.Count; i++)
        {
            var width = layout.Widths[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) * 0.5f),
                _ => rect.XMax - width,
            };
            var at = ToWindow(new Vector2(x, top - (i * lineHeight)));
            fixed (byte* text = layout.Lines[i])
            {
                Raylib.DrawTextEx(fonts.Font, (sbyte*)text, at, size * box.Scale, size * fonts.Spacing * box.Scale, color);
            }
        }
    }

    /// <summary>The label's lines, broken to fit, kept until its text, size or width change.</summary>
    private TextLayout Layout(Label label, float width)
    {
        if (layouts.TryGetValue(label, out var layout) && layout.Version == label.Version && layout.Width == width)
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
        layout.LastUsed = frame;
        var size = label.FontSize;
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

    private float MeasureLine(byte[] utf8, float size, float spacing)
    {
        fixed (byte* text = utf8)
        {
            return Raylib.MeasureTextEx(fonts.Font, (sbyte*)text, size, spacing).X;
        }
    }

    private float Measure(string text, float size, float spacing) => Raylib.MeasureTextEx(fonts.Font, text, size, spacing).X;

    private byte[] GlyphLayout(string glyph)
    {
        // Icons share few glyphs; keep their encoded forms.
        if (!glyphs.TryGetValue(glyph, out var bytes))
        {
            bytes = Encode(glyph);
            glyphs.Add(glyph, bytes);
        }

        return bytes;
    }

    private readonly Dictionary<string, byte[]> glyphs = new(StringComparer.Ordinal);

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
        }

        stale.Clear();
    }

    private static EngineColor Tint(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void FillRect(ScreenRect rect, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Raylib.DrawRectangleRec(ToWindow(rect), color.ToRaylib());
    }

    private Rectangle ToWindow(ScreenRect rect)
    {
        var topLeft = box.LogicalToWindow(new Vector2(rect.X, rect.YMax));
        var bottomRight = box.LogicalToWindow(new Vector2(rect.XMax, rect.Y));
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private Vector2 ToWindow(Vector2 logical) => box.LogicalToWindow(logical);

    /// <summary>A filled triangle whatever the order of its corners (raylib culls one winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    private static byte[] Encode(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>Broken lines of one label, as null-terminated UTF-8 for raylib; buffers are kept and reused.</summary>
    private sealed class TextLayout
    {
        private readonly List<byte[]> buffers = [];

        public int Version { get; set; }

        public float Width { get; set; }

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
        }

        /// <summary>Encodes a line into its buffer, growing it only when it is too small.</summary>
        public byte[] Set(int index, string line)
        {
            var needed = Encoding.UTF8.GetByteCount(line) + 1;
            if (buffers[index].Length < needed)
            {
                buffers[index] = new byte[Math.Max(needed, buffers[index].Length * 2)];
            }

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
}
