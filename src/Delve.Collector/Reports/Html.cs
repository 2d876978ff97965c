using System.Globalization;
using System.Net;

namespace Delve.Collector.Reports;

/// <summary>Text made safe for the page, and numbers written the same on every machine.</summary>
internal static class Html
{
    public static string Text(string s) => WebUtility.HtmlEncode(s);

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
