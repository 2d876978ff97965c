using System.Numerics;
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
    /// <summary>
    /// The smallest text drawn, in window pixels: in a small or landscape window the scaled
    /// screen would shrink small labels below what anyone can read, so they keep this height.
    /// </summary>
    public const float MinTextPixels = 12f;

    private const float LineSpacing = 1.15f;

    /// <summary>Where the rim's copies of light text go, in steps of its width: two opposite corners read almost as well as eight, at a fraction of the cost with many labels.</summary>
    private static readonly Vector2[] Rim = [new(1f, 1f), new(-1f, -1f)];

    /// <summary>An outline all round: the few labels that ask for one (floating numbers) read on any floor.</summary>
    private static readonly Vector2[] Ring = [new(1f, 1f), new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(0f, 1.4f), new(0f, -1.4f), new(1.4f, 0f), new(-1.4f, 0f)];

    private readonly TextLayouts layouts = new(fonts);
    private readonly Vector2[] fan = new Vector2[FillGeometry.MaxShapedRadialPoints];
    private readonly Vector2[] star = new Vector2[IconGeometry.MaxOutlinePoints];
    private Letterbox box;

    /// <summary>When set (window tests only), every drawn text's box in window pixels is kept here for the last frame.</summary>
    public List<DrawnText>? Drawn { get; set; }

    public void Draw(World world, Letterbox letterbox)
    {
        box = letterbox;
        layouts.NextFrame();
        Drawn?.Clear();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        var canvases = world.Rendering.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].Transform, 1f, canvases[i].GameObject.Name);
        }

        if (world.Interface.FocusShown && world.Interface.Focus is { } focus)
        {
            DrawFocus(focus.RectTransform.Rect);
        }

        Raylib.EndScissorMode();
    }

    /// <summary>The focus: a bright rounded ring just outside the button, over everything, at least a few pixels thick.</summary>
    private void DrawFocus(ScreenRect rect)
    {
        const float Margin = 10f;
        var ring = ToWindow(new ScreenRect(rect.X - Margin, rect.Y - Margin, rect.Width + (2f * Margin), rect.Height + (2f * Margin)));
        var thick = MathF.Max(3f, 8f * box.Scale);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.2f, 6, thick, new Raylib_cs.Color(20, 16, 8, 200));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.2f, 6, thick * 0.6f, new Raylib_cs.Color(255, 224, 110, 255));
    }

    public void Dispose() => layouts.Clear();

    private void DrawTree(Transform node, float alpha, string layer)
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
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case PressGuard when Drawn is not null:
                    // A window: it covers what lies under it, so its texts are compared among themselves.
                    layer = "window " + go.Name;
                    break;
                default:
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    DrawImage(image, alpha);
                    break;
                case Label label when label.IsActiveAndEnabled:
                    DrawLabel(label, alpha, layer);
                    break;
                default:
                    break;
            }
        }

        for (var c = 0; c < node.ChildCount; c++)
        {
            DrawTree(node.GetChild(c), alpha, layer);
        }
    }

    private void DrawImage(Image image, float alpha)
    {
        var color = image.Color;
        color = color.WithAlpha(color.A * alpha);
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
        if (image.FillAmount >= 1f && image.FillMask is null)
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
                DrawStar(rect.Center, r / box.Scale, border);
                DrawStar(rect.Center, (r - (bw * 1.8f)) / box.Scale, fill);
                break;
            default:
                Raylib.DrawRectangleRec(window, fill);
                break;
        }

        if (icon.Glyph.Length > 0)
        {
            var size = side * 0.55f / box.Scale;
            var layout = layouts.Glyph(icon.Glyph);
            fixed (byte* text = layout)
            {
                var width = Raylib.MeasureTextEx(fonts.Font, (sbyte*)text, size, size * fonts.Spacing).X;
                var at = new Vector2(centre.X - (width * box.Scale * 0.5f), centre.Y - (size * box.Scale * 0.5f));
                Raylib.DrawTextEx(fonts.Font, (sbyte*)text, at, size * box.Scale, size * fonts.Spacing * box.Scale, Tint(icon.GlyphTint, tint).ToRaylib());
            }
        }
    }

    /// <summary>The star of the star icon: the outline its cooldown is cut to, so the two always match.</summary>
    private void DrawStar(Vector2 logicalCentre, float radius, Raylib_cs.Color color)
    {
        var around = new ScreenRect(logicalCentre.X - radius, logicalCentre.Y - radius, radius * 2f, radius * 2f);
        var n = IconGeometry.Outline(IconShape.Star, around, star);
        var centre = ToWindow(logicalCentre);
        for (var i = 0; i < n; i++)
        {
            Triangle(centre, ToWindow(star[i]), ToWindow(star[(i + 1) % n]), color);
        }
    }

    private void DrawLabel(Label label, float alpha, string layer)
    {
        if (label.Color.A * alpha <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var rect = label.RectTransform.Rect;
        var smallest = MinTextPixels / box.Scale;
        var size = MathF.Max(label.FontSize, smallest);
        if (label.ShrinkToFit)
        {
            size = layouts.Fit(label, rect, size, smallest, LineSpacing);
        }

        var layout = layouts.Layout(label, rect.Width, size);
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
        var c = label.Color.WithAlpha(label.Color.A * alpha);
        var color = c.ToRaylib();
        var pixels = size * box.Scale;
        var spacing = size * fonts.Spacing * box.Scale;
        // Light text gets a dark rim, so it reads on a bright bar or a pale floor as well as on dark.
        var rim = label.Outline || (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B) > 0.6f
            ? new Raylib_cs.Color(0, 0, 0, (int)(c.A * (label.Outline ? 230f : 255f)))
            : default;
        var offsets = label.Outline ? Ring : Rim;
        var o = MathF.Max(1f, MathF.Round(pixels / (label.Outline ? 14f : 20f)));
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
            Drawn?.Add(new DrawnText(layer, Path(label.Transform), layout.Text(i), at.X, at.Y, width * box.Scale, pixels, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(label)));
            fixed (byte* text = layout.Lines[i])
            {
                if (rim.A > 0)
                {
                    for (var k = 0; k < offsets.Length; k++)
                    {
                        Raylib.DrawTextEx(fonts.Font, (sbyte*)text, at + (offsets[k] * o), pixels, spacing, rim);
                    }
                }

                Raylib.DrawTextEx(fonts.Font, (sbyte*)text, at, pixels, spacing, color);
            }
        }
    }

    /// <summary>The label's place in the tree, for a report: its object and the two above it.</summary>
    private static string Path(Transform t)
    {
        var name = t.GameObject.Name;
        var up = t.Parent;
        for (var i = 0; i < 2 && up is not null; i++, up = up.Parent)
        {
            name = up.GameObject.Name + "/" + name;
        }

        return name;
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
}

/// <summary>
/// One line of text as drawn: the layer it is in (a window, or the canvas), the label's object
/// path, the line, its box in window pixels (left, top, width, height) and which label it is.
/// </summary>
internal readonly record struct DrawnText(string Layer, string Name, string Text, float X, float Y, float Width, float Height, int Label);
