/*
 * Draws a list of bars as one svg element, upright in Columns or lying in Rows. Both work out a
 * fixed layout, let Open start the element, append the shapes bar by bar and let Close end it.
 * Labels, captions and colours go through Text here, so callers pass them raw.
 */
using System.Text;
using static Delve.Collector.Reports.Html;

namespace Delve.Collector.Reports;

/// <summary>One bar: its label, its length in the chart's unit, the text written at its end, and its fill.</summary>
public sealed record Bar(string Label, double Value, string Caption, string Color = "#3d7eff");

/// <summary>Bar charts drawn on the server as inline SVG: the page needs no script and loads nothing.</summary>
public static class SvgChart
{
    private const int Width = 640;

    /// <summary>Bars side by side, labels beneath, scaled to the tallest.</summary>
    public static string Columns(string title, IReadOnlyList<Bar> bars)
    {
        // An empty list still gives a valid, empty chart.
        ArgumentNullException.ThrowIfNull(bars);
        const int height = 220, top = 24, bottom = 40, left = 8;
        // 156 units for the bars; the space above holds the tallest bar's caption, the space below
        // the labels.
        var plot = height - top - bottom;
        // The floor of 1 avoids dividing by zero when the values are all 0; Max would throw on an
        // empty list.
        var max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max(static b => b.Value));
        // The cast keeps the fraction: five bars get 124.8 units each, of which the bar takes 80%
        // with 10% free on either side.
        var slot = bars.Count == 0 ? 0 : (Width - (2 * left)) / (double)bars.Count;
        var svg = Open(title, Width, height);
        for (var i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            var h = plot * b.Value / max;
            var x = left + (i * slot) + (slot * 0.1);
            var w = slot * 0.8;
            // SVG measures y downwards, so a bar starts at the baseline less its height: 5 out of
            // 10 is 78 high and starts at 102.
            svg.Append(Invariant($"<rect x=\"{x:0.#}\" y=\"{top + plot - h:0.#}\" width=\"{w:0.#}\" height=\"{h:0.#}\" fill=\"{Text(b.Color)}\" stroke=\"#4a4a55\" stroke-width=\"0.5\"><title>{Text(b.Label)}: {Text(b.Caption)}</title></rect>"));
            svg.Append(Invariant($"<text x=\"{x + (w / 2):0.#}\" y=\"{top + plot - h - 4:0.#}\" text-anchor=\"middle\" font-size=\"11\">{Text(b.Caption)}</text>"));
            svg.Append(Invariant($"<text x=\"{x + (w / 2):0.#}\" y=\"{height - bottom + 16:0.#}\" text-anchor=\"middle\" font-size=\"11\">{Text(b.Label)}</text>"));
        }

        return Close(svg);
    }

    /// <summary>Bars one under another, labels to the left, scaled to the given full length.</summary>
    public static string Rows(string title, IReadOnlyList<Bar> bars, double full)
    {
        ArgumentNullException.ThrowIfNull(bars);
        const int row = 28, labelWidth = 170, captionWidth = 120;
        // Room for at least one row, plus 4 units above and below: three bars make 92.
        var height = Math.Max(1, bars.Count) * row + 8;
        var plot = Width - labelWidth - captionWidth;
        var svg = Open(title, Width, height);
        for (var i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            var y = 4 + (i * row);
            // Clamped so that a value above full stops at the track's end and not in the caption;
            // half of full is 175 of 350 units.
            var w = full <= 0 ? 0 : plot * Math.Clamp(b.Value / full, 0, 1);
            svg.Append(Invariant($"<text x=\"{labelWidth - 8}\" y=\"{y + 18}\" text-anchor=\"end\" font-size=\"13\">{Text(b.Label)}</text>"));
            // The pale track comes first because SVG paints later shapes over earlier ones.
            svg.Append(Invariant($"<rect x=\"{labelWidth}\" y=\"{y + 4}\" width=\"{plot}\" height=\"{row - 8}\" fill=\"#eceff4\"/>"));
            svg.Append(Invariant($"<rect x=\"{labelWidth}\" y=\"{y + 4}\" width=\"{w:0.#}\" height=\"{row - 8}\" fill=\"{Text(b.Color)}\" stroke=\"#4a4a55\" stroke-width=\"0.5\"><title>{Text(b.Label)}: {Text(b.Caption)}</title></rect>"));
            svg.Append(Invariant($"<text x=\"{labelWidth + plot + 8}\" y=\"{y + 18}\" font-size=\"13\">{Text(b.Caption)}</text>"));
        }

        return Close(svg);
    }

    /// <summary>
    /// Leaves the svg element open; Close must follow.
    /// </summary>
    private static StringBuilder Open(string title, int width, int height) =>
        new StringBuilder().Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" role=\"img\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\" aria-label=\"{Text(title)}\">"))
            .Append("<title>").Append(Text(title)).Append("</title>");

    private static string Close(StringBuilder svg) => svg.Append("</svg>").ToString();


}
