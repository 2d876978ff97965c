/*
 * Checks how a save becomes the body of a post, and then the post itself. LogManager.Body joins a
 * device identifier and a SaveData into JSON text, and LogManager.FormEncode turns that text into
 * percent-encoded bytes. Most tests call those two, or SaveJson, directly. The last two go through
 * SendSaveData, which is handed only the save, so storage and telemetry client must be set on the
 * test world before the call.
 */
using System.Text;
using Delve.Engine.Net;
using Delve.Engine.Storage;
using Delve.Game.Progress;
using Delve.Testing;
using Our = Delve.Game.Progress;

namespace Delve.Game.Tests.Progress;

public class LogManagerTests
{
    /// <summary>
    /// The single space, before "data", belongs to the expected text and comes out as %20 in
    /// ExampleSent.
    /// </summary>
    private const string ExampleBody =
        """{"deviceId":"a1b2", "data":{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":0},"heroes":[{"id":0,"level":2,"xp":12.5,"craftedItems":[{"id":3,"rank":1,"equipped":true}]}],"finishedDungeons":[{"id":0}]}}""";

    private const string ExampleSent =
        "%7b%22deviceId%22%3a%22a1b2%22%2c%20%22data%22%3a%7b%22activeHeroId%22%3a0%2c%22activeDungeonId%22%3a1%2c%22totalPlayedTime%22%3a95%2c%22currency%22%3a%7b%22coin%22%3a250%2c%22gem%22%3a0%7d%2c%22heroes%22%3a%5b%7b%22id%22%3a0%2c%22level%22%3a2%2c%22xp%22%3a12.5%2c%22craftedItems%22%3a%5b%7b%22id%22%3a3%2c%22rank%22%3a1%2c%22equipped%22%3atrue%7d%5d%7d%5d%2c%22finishedDungeons%22%3a%5b%7b%22id%22%3a0%7d%5d%7d%7d";

    /// <summary>
    /// activeHeroId is left at its default and must still be written as 0. Each call builds new
    /// objects, so the post test can change its copy without touching another test.
    /// </summary>
    private static Our.SaveData Example() => new()
    {
        activeDungeonId = 1,
        totalPlayedTime = 95,
        currency = new Our.SCurrency(250, 0),
        heroes = [new Our.SHero(0, 2, 12.5f, [new Our.SItem(3, 1, true)])],
        finishedDungeons = [new Our.SDungeon(0)],
    };

    [Fact]
    public void TheExampleSaveMakesTheExampleBodyByteForByte()
    {
        Assert.Equal(ExampleBody, LogManager.Body("a1b2", Example()));
        Assert.Equal(ExampleSent, Encoding.ASCII.GetString(LogManager.FormEncode(ExampleBody)));
    }

    [Fact]
    public void ASaveWithNoItemsSendsAnEmptyArray() =>
        Assert.Contains("\"craftedItems\":[]", LogManager.Body("x", new Our.SaveData { heroes = [new Our.SHero(0, 1, 0f, [])] }), StringComparison.Ordinal);

    /// <summary>
    /// Escapes use lower-case hex digits. A character outside ASCII is escaped byte by byte from
    /// its UTF-8 form, so é gives two escapes, %c3 and %a9.
    /// </summary>
    [Theory]
    [InlineData(" ", "%20")]
    [InlineData("a b", "a%20b")]
    [InlineData("&;:<>=?\"'/\\!#%+$,{}|^[]@`", "%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%40%60")]
    [InlineData("AZaz09-._~*()", "AZaz09-._~*()")]
    [InlineData("\t\n\u007f", "%09%0a%7f")]
    [InlineData("é", "%c3%a9")]
    public void FormEncodingFollowsTheByteRules(string text, string sent) =>
        Assert.Equal(sent, Encoding.ASCII.GetString(LogManager.FormEncode(text)));

    [Theory]
    [InlineData("a1b2", "\"a1b2\"")]
    [InlineData("dev ice", "\"dev ice\"")]
    [InlineData("x\", \"data\":{}}", "\"x\\u0022, \\u0022data\\u0022:{}}\"")]
    [InlineData("back\\slash\n", "\"back\\\\slash\\n\"")]
    public void TheDeviceIdentifierIsAJsonStringWhateverItHolds(string deviceId, string inBody) =>
        Assert.StartsWith("{\"deviceId\":" + inBody + ", \"data\":{", LogManager.Body(deviceId, new Our.SaveData()), StringComparison.Ordinal);

    [Fact]
    public void FloatsReadBackAsTheSameSinglePrecisionValue()
    {
        foreach (var xp in new[] { 0.1f, 1f / 3f, 123456.79f, float.Epsilon, float.MaxValue, -0f })
        {
            var json = SaveJson.Write(new Our.SaveData { heroes = [new Our.SHero(0, 1, xp, [])] });
            Assert.Equal(xp, SaveJson.Parse(json).heroes[0].xp);
        }
    }

    [Fact]
    public async Task TheSaveIsPostedToTheCollectionServer()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        using var server = new LoopbackHttpServer();
        var storage = new GameStorage(folder.Path, world.World.Log);
        world.World.Storage = storage;
        world.World.Telemetry = new TelemetryClient(server.Endpoint);

        // The server is already waiting when the save is sent, so the request has someone to
        // answer it.
        var received = server.ReceiveAsync();
        var data = Example();
        LogManager.SendSaveData(data);
        // The game goes on with its records while the post is still being made.
        data.currency = new Our.SCurrency(1, 1);
        // These changes reach into the nested arrays, so a copy of the outer record alone would
        // not do: it would share the heroes array and could send level 7 in place of 2.
        data.heroes[0].craftedItems[0].rank = 9;
        data.heroes[0] = new Our.SHero(0, 7, 1f, []);
        var request = await received;
        world.World.Telemetry.Close();

        Assert.Equal("POST / HTTP/1.1", request.RequestLine);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // The identifier is swapped into text that is already encoded, which works as long as it
        // holds just characters that FormEncode leaves alone.
        Assert.Equal(ExampleSent.Replace("a1b2", storage.DeviceId, StringComparison.Ordinal), Encoding.ASCII.GetString(request.Body));
    }

    [Fact]
    public void WithoutACollectionHostNothingIsSentAndNoIdentifierIsMade()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        world.World.Storage = new GameStorage(folder.Path, world.World.Log);

        // No telemetry client was given to this world. A missing identifier file shows that the
        // call ended before it asked the storage for one.
        LogManager.SendSaveData(Example());

        Assert.False(File.Exists(folder.File(DeviceIdentifier.FileName)));
    }
}
