/*
 * Loads the collector's report page in headless Chromium and checks the figures, the charts and
 * the requests the page makes. The one test starts a collector on SQLite, fills it through
 * ReportTests.StoryAsync and signs in with the report token as the Basic password. The expected
 * numbers follow from that story, so a change to its posts has to be carried over here.
 */
using Delve.Testing;
using Microsoft.Playwright;

namespace Delve.Collector.Tests;

/// <summary>The report page in a real Chromium, as the studio opens it: asked for the token, then drawn.</summary>
public sealed class ReportBrowserTests
{
    [ChromiumFact]
    public async Task TheReportPageShowsTheFunnelAndDrawsItsCharts()
    {
        await using var collector = await TestCollector.StartAsync("sqlite");
        await ReportTests.StoryAsync(collector);
        // Disposal runs in reverse order of declaration, so the browser closes before its profile
        // folder is deleted and before the collector stops.
        using var profile = new TempFolder();
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchPersistentContextAsync(profile.Path, new BrowserTypeLaunchPersistentContextOptions
        {
            // The machine's own Chromium: nothing is downloaded, and no sandbox only where it cannot run (as root).
            ExecutablePath = Needs.Chromium ?? throw new InvalidOperationException("Chromium is not installed (apt-get install chromium), or set DELVE_CHROMIUM."),
            Headless = true,
            ChromiumSandbox = Environment.UserName != "root",
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            HttpCredentials = new HttpCredentials { Username = "studio", Password = TestCollector.Token },
            ViewportSize = new ViewportSize { Width = 900, Height = 1200 },
        });
        // A persistent context normally opens with a page of its own; a new one is made only if it
        // has none.
        var page = browser.Pages.Count > 0 ? browser.Pages[0] : await browser.NewPageAsync();
        var requested = new List<string>();
        // Subscribed before the navigation, or the page's first requests would go unrecorded.
        page.Request += (_, r) => requested.Add(r.Url);

        var response = await page.GotoAsync(new Uri(collector.Endpoint, "/report").ToString());

        Assert.Equal(200, response!.Status);
        Assert.Equal("Delve players", await page.TitleAsync());
        Assert.Equal("4", await page.InnerTextAsync("#players td:nth-child(2)"));
        // Players a, b and c of the story's four finished dungeon 0, so its share is 3 / 4 = 75 %;
        // only a finished dungeon 1, hence 25 %.
        Assert.Equal("3", await page.InnerTextAsync("#funnel tr[data-dungeon='0'] .finished"));
        Assert.Equal("75 %", await page.InnerTextAsync("#funnel tr[data-dungeon='0'] .share"));
        Assert.Equal("25 %", await page.InnerTextAsync("#funnel tr[data-dungeon='1'] .share"));
        Assert.Equal("0 %", await page.InnerTextAsync("#funnel tr[data-dungeon='4'] .share"));

        // Every chart is drawn: laid out on the page, with bars of real size in it.
        var charts = page.Locator("svg");
        Assert.Equal(5, await charts.CountAsync());
        for (var i = 0; i < 5; i++)
        {
            var box = await charts.Nth(i).BoundingBoxAsync();
            Assert.True(box is { Width: > 100, Height: > 20 }, $"chart {i} is not laid out");
            // The value is the largest rectangle's area, not a width. Math.max over no rectangles
            // gives -Infinity, so a chart without bars fails the check too.
            var widest = await charts.Nth(i).EvaluateAsync<double>("svg => Math.max(...[...svg.querySelectorAll('rect')].map(r => r.getBBox().width * r.getBBox().height))");
            Assert.True(widest > 0, $"chart {i} draws no bar");
        }

        // The share of the tutorial's bar is three quarters of its track.
        var bars = await page.EvaluateAsync<double[]>("() => [...document.querySelectorAll('svg')[0].querySelectorAll('rect')].slice(0, 2).map(r => r.getBBox().width)");
        // The first rectangle is the track and the second the bar; their ratio is compared to two
        // decimals.
        Assert.Equal(0.75, bars[1] / bars[0], 2);

        Assert.All(requested, url => Assert.StartsWith(collector.Endpoint.ToString(), url, StringComparison.Ordinal));
        Assert.Equal(0, await page.Locator("script").CountAsync());
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(AppContext.BaseDirectory, "report.png"), FullPage = true });
    }
}
