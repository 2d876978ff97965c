/*
 * Turns a finished Report into one HTML string, written front to back into a single StringBuilder,
 * so the order of the appends is the order on the page. Render writes the tables itself and takes
 * the charts as complete svg elements from SvgChart. Names go through Text when written into a
 * table here, but go into a Bar as they are, because SvgChart calls Text on what it draws. Nothing
 * is kept between calls.
 */
using System.Globalization;
using System.Text;
using static Delve.Collector.Reports.Html;

namespace Delve.Collector.Reports;

/// <summary>The report as one HTML page: tables of the figures and server-drawn SVG charts, no script.</summary>
public static class ReportPage
{
    /// <summary>Nothing but the page itself: inline styles and inline SVG, no script, nothing fetched.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static string Render(Report report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Delve players</title><style>")
            .Append("body{font-family:system-ui,sans-serif;margin:2rem auto;max-width:760px;color:#1d1f24}")
            .Append("h1{font-size:1.6rem}h2{font-size:1.15rem;margin-top:2rem}")
            .Append("table{border-collapse:collapse;margin:.5rem 0}td,th{padding:.25rem .75rem;border-bottom:1px solid #d8dce3;text-align:right}")
            .Append("td:first-child,th:first-child{text-align:left}.note{color:#5a6070;font-size:.9rem}svg{display:block;margin:.5rem 0}")
            .Append("</style></head><body>");
        html.Append("<h1>Delve players</h1>");
        // GeneratedAt is printed as it stands with UTC written after it, so it has to be in UTC
        // already. A RetentionDays of 30 gives "30 days"; zero or less gives "whole time".
        html.Append(Invariant($"<p class=\"note\">Made {report.GeneratedAt:yyyy-MM-dd HH:mm} UTC from the posts of the last {(report.RetentionDays > 0 ? report.RetentionDays.ToString(CultureInfo.InvariantCulture) + " days" : "whole time")}.</p>"));

        html.Append("<table id=\"totals\"><tbody>");
        Row(html, "players", "Players", report.Players);
        Row(html, "posts", "Saves stored", report.Posts);
        Row(html, "duplicates", "Repeated posts (stored once)", report.Duplicates);
        // Summed from the counts by reason, so it agrees with the note under the table. With
        // nothing refused the row still shows 0, while the note is left out.
        Row(html, "rejected", "Refused posts", report.Rejected.Values.Sum());
        html.Append("</tbody></table>");
        if (report.Rejected.Count > 0)
        {
            html.Append("<p class=\"note\">Refused, by reason: ")
                .AppendJoin(", ", report.Rejected.Select(static r => Text(r.Key) + " " + r.Value.ToString(CultureInfo.InvariantCulture)))
                .Append("</p>");
        }

        html.Append("<h2>How far players get</h2><p class=\"note\">The share of players whose latest save has each dungeon finished; dungeon 0 is the tutorial.</p>");
        // Share is a fraction, hence the full length of 1: a share of 0.425 with 17 players fills
        // 42.5% of the track and is captioned "42.5 % (17)".
        html.Append(SvgChart.Rows(
            "Share of players who finished each dungeon",
            [.. report.Funnel.Select(static f => new Bar(f.Name, f.Share, Percent(f.Share) + " (" + f.Finished.ToString(CultureInfo.InvariantCulture) + ")"))],
            1));
        html.Append("<table id=\"funnel\"><thead><tr><th>Dungeon</th><th>Finished</th><th>Share</th></tr></thead><tbody>");
        foreach (var f in report.Funnel)
        {
            html.Append(Invariant($"<tr data-dungeon=\"{f.DungeonId}\"><td>{Text(f.Name)}</td><td class=\"finished\">{f.Finished}</td><td class=\"share\">{Percent(f.Share)}</td></tr>"));
        }

        html.Append("</tbody></table>");

        html.Append("<h2>What finishing a dungeon takes</h2><p class=\"note\">Over the players seen before they finished it: runs played in the dungeon, time played in those runs, and time played in all when it fell (median, 90th percentile).</p>");
        html.Append("<table id=\"effort\"><thead><tr><th>Dungeon</th><th>Players</th><th>Runs</th><th>Time in it</th><th>Time in all</th></tr></thead><tbody>");
        foreach (var e in report.ToFinish)
        {
            html.Append(Invariant($"<tr data-dungeon=\"{e.DungeonId}\"><td>{Text(e.Name)}</td><td>{e.Players}</td><td>{e.Runs.Median:0.#} / {e.Runs.P90:0.#}</td><td>{Duration(e.PlayedSecondsInIt.Median)} / {Duration(e.PlayedSecondsInIt.P90)}</td><td>{Duration(e.PlayedSecondsInAll.Median)} / {Duration(e.PlayedSecondsInAll.P90)}</td></tr>"));
        }

        html.Append("</tbody></table>");
        // The longest median sets the full length: medians of 4 and 10 fill 40% and 100% of the
        // track. DefaultIfEmpty keeps Max from throwing when no dungeon is listed, and the floor
        // of 1 keeps the scale above zero when the medians are all 0.
        html.Append(SvgChart.Rows(
            "Median runs to finish each dungeon",
            [.. report.ToFinish.Select(static e => new Bar(e.Name, e.Runs.Median, Invariant($"{e.Runs.Median:0.#} runs"), "#a84df0"))],
            Math.Max(1, report.ToFinish.Select(static e => e.Runs.Median).DefaultIfEmpty(1).Max())));

        html.Append("<h2>Hero levels</h2>");
        html.Append(SvgChart.Columns("Players by hero level", [.. report.HeroLevels.Select(static b => new Bar(b.Label, b.Players, b.Players.ToString(CultureInfo.InvariantCulture), "#2a9d6a"))]));

        html.Append("<h2>Coins held</h2>");
        html.Append(SvgChart.Columns("Players by coins held", [.. report.Coins.Select(static b => new Bar(b.Label, b.Players, b.Players.ToString(CultureInfo.InvariantCulture), "#e0a526"))]));

        html.Append("<h2>Items crafted, by rarity</h2>");
        html.Append(SvgChart.Columns("Crafted items by rarity", [.. report.CraftedByRarity.Select(static r => new Bar(r.Rarity, r.Items, r.Items.ToString(CultureInfo.InvariantCulture), r.Color))]));
        html.Append("<table id=\"rarity\"><thead><tr><th>Rarity</th><th>Crafted</th><th>Worn</th></tr></thead><tbody>");
        foreach (var r in report.CraftedByRarity)
        {
            html.Append(Invariant($"<tr><td>{Text(r.Rarity)}</td><td>{r.Items}</td><td>{r.Worn}</td></tr>"));
        }

        html.Append("</tbody></table></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Only the label goes through Text; the id is written as given, so it must stay a fixed word
    /// fit for an attribute.
    /// </summary>
    private static void Row(StringBuilder html, string id, string label, long value) =>
        html.Append(Invariant($"<tr id=\"{id}\"><td>{Text(label)}</td><td>{value}</td></tr>"));

    /// <summary>
    /// Takes a fraction and keeps at most one decimal: 0.5 gives "50 %", 0.1234 gives "12.3 %".
    /// </summary>
    private static string Percent(double share) => Invariant($"{share * 100:0.#} %");

    private static string Duration(double seconds)
    {
        // Rounded before the unit is chosen, so 3599.6 seconds becomes "1 h 00 min" and not "59
        // min 59 s".
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        // TotalHours carries days over into hours, where Hours would start again at 0: 90000
        // seconds is "25 h 00 min". From an hour up the seconds are dropped; below it, 125 seconds
        // is "2 min 05 s".
        return t.TotalHours >= 1 ? Invariant($"{(int)t.TotalHours} h {t.Minutes:00} min") : Invariant($"{t.Minutes} min {t.Seconds:00} s");
    }

}
