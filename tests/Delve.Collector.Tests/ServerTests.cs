/*
 * Drives a running collector over HTTP and checks its answers against what its store then holds.
 * Each test starts a TestCollector of its own, posts saves made by PlayerSaves, and reads back
 * through the store or the JSON report. Tests of storage run once per name that Databases gives;
 * those about routes and the token use SQLite alone. The PostgreSQL cluster comes from the
 * collection's shared fixture, which starts it on first use and hands every collector a new
 * database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The server as the game and the studio meet it, on SQLite and on PostgreSQL.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class ServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// PostgreSQL is left out where its programs are not found, except under CI: there the case is
    /// added regardless, so that a missing install fails the run instead of dropping the case
    /// quietly.
    /// </summary>
    public static TheoryData<string> Databases()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (TemporaryPostgres.Programs is not null || Needs.InCi)
        {
            data.Add("postgres");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task EachPostIsStoredOnceAndEachDeviceKeepsItsLatestSave(string database)
    {
        await using var collector = await TestCollector.StartAsync(database, postgres);
        // first and second must differ, or the third post below would be answered as already
        // stored.
        var first = PlayerSaves.At(3, 1);
        var second = PlayerSaves.At(3, 2);
        var other = PlayerSaves.At(4, 5);

        Assert.Equal((200, "Stored.\n"), await collector.PostAsync(PlayerSaves.Post("dev-a", first)));
        Assert.Equal((200, "Already stored.\n"), await collector.PostAsync(PlayerSaves.Post("dev-a", first)));
        Assert.Equal((200, "Stored.\n"), await collector.PostAsync(PlayerSaves.Post("dev-a", second)));
        Assert.Equal((200, "Stored.\n"), await collector.PostAsync(PlayerSaves.Post("dev-b", other)));

        // The same save from another device is another post.
        Assert.Equal((200, "Stored.\n"), await collector.PostAsync(PlayerSaves.Post("dev-c", other)));

        var devices = (await collector.Store.DevicesAsync(default)).ToDictionary(static d => d.DeviceId);
        Assert.Equal(["dev-a", "dev-b", "dev-c"], devices.Keys.Order());
        Assert.Equal(SaveJson.Write(second), devices["dev-a"].SaveJson);
        // dev-a sent three posts: two distinct ones count as posts, the repeat only as a
        // duplicate.
        Assert.Equal((2L, 1L), (devices["dev-a"].Posts, devices["dev-a"].Duplicates));
        Assert.Equal(SaveJson.Write(other), devices["dev-b"].SaveJson);
        // Five posts less one repeat leave four hashes. dev-b and dev-c sent the same save and
        // still have one each.
        Assert.Equal(4, (await collector.Store.HashesAsync(default)).Count);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task APostThatIsNotTheGamesGets400AndChangesNothingButTheCountOfRefusals(string database)
    {
        await using var collector = await TestCollector.StartAsync(database, postgres);
        await collector.PostAsync(PlayerSaves.Post("dev-a", PlayerSaves.At(1, 4)));
        // Taken after one good post, so that the comparisons below have a real player and funnel
        // to disturb.
        var before = await collector.ReportJsonAsync();
        var devicesBefore = await collector.Store.DevicesAsync(default);

        // In turn: bare JSON under the form content type, a good save sent as application/json, a
        // device id with a space, and a body of 1,048,577 bytes, one more than 1 MiB.
        var refused = new List<(int Status, string Text)>
        {
            await collector.PostAsync(Encoding.UTF8.GetBytes("{\"deviceId\":\"dev-a\", \"data\":{}}")),
            await collector.PostAsync(PlayerSaves.Post("dev-a", PlayerSaves.At(1, 5)), "application/json"),
            await collector.PostAsync(PlayerSaves.Post("dev a", PlayerSaves.At(1, 5))),
            await collector.PostAsync(new byte[(1 << 20) + 1]),
        };

        Assert.All(refused, r => Assert.Equal(400, r.Status));
        // The answer is a single line that starts with a capital and ends with a full stop and a
        // newline.
        Assert.All(refused, r => Assert.Matches(@"^[A-Z][^\n]*\.\n$", r.Text));
        Assert.Equal(devicesBefore, await collector.Store.DevicesAsync(default));

        // Refusals are counted with the writer's next batch, a moment after their answer.
        var after = await collector.ReportJsonAsync();
        // Polls until the four refusals show, up to 100 times with 50 ms between, so for about
        // five seconds at least before it gives up. If they never show, the sum below fails the
        // test.
        for (var wait = 0; wait < 100 && after.GetProperty("rejected").EnumerateObject().Sum(static r => r.Value.GetInt64()) < 4; wait++)
        {
            await Task.Delay(50);
            after = await collector.ReportJsonAsync();
        }

        Assert.Equal(before.GetProperty("players").GetInt32(), after.GetProperty("players").GetInt32());
        Assert.Equal(before.GetProperty("posts").GetInt64(), after.GetProperty("posts").GetInt64());
        // Compared as raw JSON, so even a change of order or number format in the funnel would
        // show.
        Assert.Equal(before.GetProperty("funnel").GetRawText(), after.GetProperty("funnel").GetRawText());
        var rejected = after.GetProperty("rejected");
        Assert.Equal(4, rejected.EnumerateObject().Sum(static r => r.Value.GetInt64()));
        // Refusals are counted by reason. The oversized body and the bad device id have a reason
        // to themselves; the sum above covers the other two.
        Assert.Equal(1, rejected.GetProperty("too-large").GetInt64());
        Assert.Equal(1, rejected.GetProperty("device").GetInt64());
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task WhenTheDatabaseFailsAPostGets503AndIsNotAcknowledged(string database)
    {
        await using var collector = await TestCollector.StartAsync(database, postgres);
        Assert.Equal(200, (await collector.PostAsync(PlayerSaves.Post("dev-a", PlayerSaves.At(1, 1)))).Status);
        // Breaks the database under the running server through a second connection, so the next
        // post fails while it is being stored and not while it is being checked.
        await collector.ExecuteAsync("DROP TABLE posts");

        var (status, text) = await collector.PostAsync(PlayerSaves.Post("dev-a", PlayerSaves.At(1, 2)));
        Assert.Equal((503, "The post could not be stored just now and was not kept.\n"), (status, text));
        // The report cannot be built without the table either, and answers 503 as well.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await collector.Http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/report.json") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", TestCollector.Token) } })).StatusCode);

        // Nothing of the failed batch was kept: the device still has its first save.
        Assert.Equal(SaveJson.Write(PlayerSaves.At(1, 1)), Assert.Single(await collector.Store.DevicesAsync(default)).SaveJson);
    }

    [Fact]
    public async Task OnlyAPostToTheRootIsTaken()
    {
        await using var collector = await TestCollector.StartAsync("sqlite");
        // The same valid body goes to the wrong path and with the wrong method, so only the path
        // or the method can be the reason for a refusal.
        var body = PlayerSaves.Post("dev-a", PlayerSaves.At(1, 1));
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");

        Assert.Equal(HttpStatusCode.NotFound, (await collector.Http.PostAsync(new Uri("/saves", UriKind.Relative), content)).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await collector.Http.GetAsync(new Uri("/", UriKind.Relative))).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await collector.Http.PutAsync(new Uri("/", UriKind.Relative), content)).StatusCode);
        Assert.Empty(await collector.Store.DevicesAsync(default));
    }

    [Fact]
    public async Task TheReportOpensOnlyWithItsTokenAndIsOffWithoutOne()
    {
        // The inner block stops this collector before the second one starts. Without a token the
        // report is a 404 whose text says why, not a 401 that no password could satisfy.
        await using (var off = await TestCollector.StartAsync("sqlite", token: null))
        {
            var response = await off.Http.GetAsync(new Uri("/report", UriKind.Relative));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            Assert.Contains("no report token", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        await using var on = await TestCollector.StartAsync("sqlite");
        // Makes a new request for every call, because an HttpRequestMessage can be sent only once.
        // A null auth sends no Authorization header.
        async Task<HttpResponseMessage> Get(string path, AuthenticationHeaderValue? auth)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path) { Headers = { Authorization = auth } };
            return await on.Http.SendAsync(request);
        }

        static AuthenticationHeaderValue Basic(string user, string password) => new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password)));

        foreach (var path in (string[])["/report", "/report.json"])
        {
            var none = await Get(path, null);
            Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
            // The Basic challenge is what makes a browser ask for a password, so the page can be
            // opened without any tool.
            Assert.StartsWith("Basic", none.Headers.WwwAuthenticate.ToString(), StringComparison.Ordinal);
            // One character too many and one too few: a match on just the start of the token would
            // let one of the two through.
            Assert.Equal(HttpStatusCode.Unauthorized, (await Get(path, new AuthenticationHeaderValue("Bearer", TestCollector.Token + "x"))).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await Get(path, new AuthenticationHeaderValue("Bearer", TestCollector.Token[..^1]))).StatusCode);
            // The token counts only as the password; given as the user name it opens nothing.
            Assert.Equal(HttpStatusCode.Unauthorized, (await Get(path, Basic(TestCollector.Token, "wrong"))).StatusCode);
            // Credentials that cannot be decoded are refused like wrong ones and do not cause a
            // server error.
            Assert.Equal(HttpStatusCode.Unauthorized, (await Get(path, new AuthenticationHeaderValue("Basic", "not base64!"))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await Get(path, new AuthenticationHeaderValue("Bearer", TestCollector.Token))).StatusCode);
            // The user name is not checked, so any will do with the right password.
            Assert.Equal(HttpStatusCode.OK, (await Get(path, Basic("anyone", TestCollector.Token))).StatusCode);
        }

        var page = await Get("/report", new AuthenticationHeaderValue("Bearer", TestCollector.Token));
        // The policy forbids whatever it does not list, scripts included, so the page has to work
        // without them.
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("<script", await page.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task TheRetentionDeletesOldPostsAndDevicesNotHeardFromSince(string database)
    {
        // Time moves only through Advance, so the ages of the posts are exact: day 0 for the first
        // two, day 20 for the third, and the sweep on day 35.
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        await using var collector = await TestCollector.StartAsync(database, postgres, clock: clock, extra: ["--retention-days", "30"]);
        await collector.PostAsync(PlayerSaves.Post("gone", PlayerSaves.At(1, 1)));
        await collector.PostAsync(PlayerSaves.Post("stays", PlayerSaves.At(2, 1)));
        clock.Advance(TimeSpan.FromDays(20));
        await collector.PostAsync(PlayerSaves.Post("stays", PlayerSaves.At(2, 2)));
        clock.Advance(TimeSpan.FromDays(15));

        // With 30 days kept, the limit lies at day 5. Both posts of day 0 go, and so does the
        // device "gone", last heard from that day: 2 + 1 = 3. The post of day 20 is 15 days old
        // and stays.
        Assert.Equal(3, await collector.Server.Writer.SweepNowAsync(default));

        var devices = await collector.Store.DevicesAsync(default);
        Assert.Equal("stays", Assert.Single(devices).DeviceId);
        Assert.Equal(SaveJson.Write(PlayerSaves.At(2, 2)), devices[0].SaveJson);
        Assert.Single(await collector.Store.HistoryAsync(default));
        // A second sweep at the same time finds nothing left to delete.
        Assert.Equal(0, await collector.Server.Writer.SweepNowAsync(default));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task ManyPostsAtOnceAreAllStoredAndAnswered(string database)
    {
        await using var collector = await TestCollector.StartAsync(database, postgres);
        // Gives 40 devices ten different saves each: i = 83, for example, is device 3 with At(3,
        // 2). ToList builds the bodies beforehand, so that the requests start close together.
        var bodies = Enumerable.Range(0, 400).Select(static i => PlayerSaves.Post(PlayerSaves.Device(i % 40), PlayerSaves.At(i % 40, i / 40))).ToList();

        var answers = await Task.WhenAll(bodies.Select(b => collector.PostAsync(b)));

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // 400 hashes show that no post was lost or taken for a duplicate, though posts of one
        // device may arrive in any order.
        Assert.Equal(400, (await collector.Store.HashesAsync(default)).Count);
        Assert.Equal(40, (await collector.Store.DevicesAsync(default)).Count);
    }
}
