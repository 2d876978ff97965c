/*
 * Passes content types and raw bodies to PostReader.Read and checks whether a post or a rejection
 * comes back. The accepted cases are a literal post and generated saves; the refused ones come
 * from NotTheGames, which pairs each body with the reason expected for it. Together they require
 * the game's exact text, not just JSON with the same meaning.
 */
using System.Text;
using Delve.Collector.Posts;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The door of the server: the game's posts in, everything else out with its reason.</summary>
public sealed class PostReaderTests
{
    private const string Form = "application/x-www-form-urlencoded";

    // The post of the game's own telemetry text, for device a1b2 and a small save.
    private const string ExampleBody = "%7b%22deviceId%22%3a%22a1b2%22%2c%20%22data%22%3a%7b%22activeHeroId%22%3a0%2c%22activeDungeonId%22%3a1%2c%22totalPlayedTime%22%3a95%2c%22currency%22%3a%7b%22coin%22%3a250%2c%22gem%22%3a0%7d%2c%22heroes%22%3a%5b%7b%22id%22%3a0%2c%22level%22%3a2%2c%22xp%22%3a12.5%2c%22craftedItems%22%3a%5b%7b%22id%22%3a3%2c%22rank%22%3a1%2c%22equipped%22%3atrue%7d%5d%7d%5d%2c%22finishedDungeons%22%3a%5b%7b%22id%22%3a0%7d%5d%7d%7d";

    /// <summary>
    /// The data part of ExampleBody once decoded. The two must change together, and the spacing,
    /// key order and number format count, because the tests compare it as text.
    /// </summary>
    private const string ExampleJson = "{\"activeHeroId\":0,\"activeDungeonId\":1,\"totalPlayedTime\":95,\"currency\":{\"coin\":250,\"gem\":0},\"heroes\":[{\"id\":0,\"level\":2,\"xp\":12.5,\"craftedItems\":[{\"id\":3,\"rank\":1,\"equipped\":true}]}],\"finishedDungeons\":[{\"id\":0}]}";

    /// <summary>
    /// The media type is matched without regard to case, and a utf-8 charset parameter is allowed;
    /// a latin1 one is among the refused rows.
    /// </summary>
    [Theory]
    [InlineData(Form)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8")]
    [InlineData("Application/X-WWW-Form-Urlencoded")]
    public void TheGamesOwnPostIsTakenWithItsDeviceAndSave(string contentType)
    {
        var (post, rejection) = PostReader.Read(contentType, Encoding.ASCII.GetBytes(ExampleBody));

        Assert.Null(rejection);
        Assert.Equal("a1b2", post!.DeviceId);
        Assert.Equal(ExampleJson, post.SaveJson);
        // Writing the parsed save again must give back the received text, which shows that reading
        // it lost nothing.
        Assert.Equal(SaveJson.Write(post.Save), post.SaveJson);
        // A SHA-256 digest is 32 bytes, which makes 64 hex digits.
        Assert.Equal(64, post.Hash.Length);
    }

    [Fact]
    public void EveryShapeOfSaveTheGameWritesIsTaken()
    {
        // Takes one device at several steps of its progress, so that saves of different content
        // pass through the reader.
        foreach (var step in (int[])[0, 1, 7, 30])
        {
            var save = PlayerSaves.At(17, step);
            var (post, rejection) = PostReader.Read(Form, PlayerSaves.Post(PlayerSaves.Device(17), save));
            // Puts the reader's own sentence into the failure message.
            Assert.True(rejection is null, rejection?.Sentence);
            Assert.Equal(SaveJson.Write(save), post!.SaveJson);
        }
    }

    /// <summary>
    /// Gives rows of expected reason, content type and body. Rows of one reason stand together, and
    /// most spoil a single thing in a post that would otherwise be taken, so the reason can be
    /// traced to that one change.
    /// </summary>
    public static TheoryData<string, string?, byte[]> NotTheGames()
    {
        // Uses the game's own encoder, so a body built with it gets past the encoding check and is
        // judged on its content.
        static byte[] Encoded(string text) => LogManager.FormEncode(text);
        // The space after the comma belongs to the accepted envelope; the same envelope without it
        // is one of the refused rows.
        static byte[] Envelope(string data, string device = "a1b2") => Encoded("{\"deviceId\":\"" + device + "\", \"data\":" + data + "}");
        var hero = "{\"id\":0,\"level\":2,\"xp\":12.5,\"craftedItems\":[]}";
        // Leaving heroes empty puts in the default hero, not an empty list. The heroes text goes
        // inside the brackets, while finished brings its own.
        string Save(string heroes = "", string finished = "[]", string activeHero = "0") =>
            "{\"activeHeroId\":" + activeHero + ",\"activeDungeonId\":1,\"totalPlayedTime\":95,\"currency\":{\"coin\":250,\"gem\":0},\"heroes\":[" + (heroes.Length == 0 ? hero : heroes) + "],\"finishedDungeons\":" + finished + "}";

        // The encoding rows have a cut escape, uppercase hex, unescaped JSON, a plus for a space,
        // and bytes that are not UTF-8. Among the save rows, the coin value 99999999999 is beyond
        // the 32-bit limit of 2147483647, and a repeated hero counts as save, whereas a repeated
        // item or finished dungeon counts as values. The layout rows keep the meaning and change
        // only the text: an added space, two swapped keys, and 1.25e1 for 12.5.
        return new TheoryData<string, string?, byte[]>
        {
            { "content-type", "text/plain", Encoding.ASCII.GetBytes(ExampleBody) },
            { "content-type", "application/json", Encoding.ASCII.GetBytes(ExampleBody) },
            { "content-type", null, Encoding.ASCII.GetBytes(ExampleBody) },
            { "content-type", "application/x-www-form-urlencoded; charset=latin1", Encoding.ASCII.GetBytes(ExampleBody) },
            { "empty", Form, [] },
            { "encoding", Form, Encoding.ASCII.GetBytes(ExampleBody.Replace("%7b", "%7", StringComparison.Ordinal)) },
            { "encoding", Form, Encoding.ASCII.GetBytes(ExampleBody.Replace("%7b", "%7B", StringComparison.Ordinal)) },
            { "encoding", Form, Encoding.ASCII.GetBytes("{\"deviceId\":\"a1b2\", \"data\":" + ExampleJson + "}") },
            { "encoding", Form, Encoding.ASCII.GetBytes(ExampleBody.Replace("%20", "+", StringComparison.Ordinal)) },
            { "encoding", Form, Encoding.ASCII.GetBytes("%ff%fe") },
            { "envelope", Form, Encoded("hello") },
            { "envelope", Form, Encoded("{\"device\":\"a1b2\", \"data\":" + ExampleJson + "}") },
            { "envelope", Form, Encoded("{\"deviceId\":\"a1b2\",\"data\":" + ExampleJson + "}") },
            { "device", Form, Envelope(Save(), "a1 b2") },
            { "device", Form, Envelope(Save(), string.Empty) },
            { "device", Form, Envelope(Save(), new string('a', 65)) },
            { "save", Form, Envelope("[1,2]") },
            { "save", Form, Envelope(Save().Replace("\"gem\":0", "\"gem\":0,\"ruby\":1", StringComparison.Ordinal)) },
            { "save", Form, Envelope(Save().Replace("\"totalPlayedTime\":95,", string.Empty, StringComparison.Ordinal)) },
            { "save", Form, Envelope(Save().Replace("\"xp\":12.5", "\"xp\":\"lots\"", StringComparison.Ordinal)) },
            { "save", Form, Envelope(Save().Replace("\"coin\":250", "\"coin\":99999999999", StringComparison.Ordinal)) },
            { "save", Form, Envelope(Save(heroes: hero + "," + hero)) },
            { "save", Form, Envelope(Save(heroes: "{\"id\":0,\"level\":2,\"xp\":12.5,\"craftedItems\":[]}".Replace("\"id\":0", "\"id\":3", StringComparison.Ordinal))) },
            { "save", Form, Envelope(Save(activeHero: "1")) },
            { "values", Form, Envelope(Save(heroes: "{\"id\":0,\"level\":-3,\"xp\":12.5,\"craftedItems\":[]}")) },
            { "values", Form, Envelope(Save(heroes: "{\"id\":0,\"level\":2,\"xp\":12.5,\"craftedItems\":[{\"id\":3,\"rank\":1,\"equipped\":true},{\"id\":3,\"rank\":2,\"equipped\":false}]}")) },
            { "values", Form, Envelope(Save(finished: "[{\"id\":0},{\"id\":0}]")) },
            { "layout", Form, Envelope(Save().Replace(",\"totalPlayedTime\"", ", \"totalPlayedTime\"", StringComparison.Ordinal)) },
            { "layout", Form, Envelope(Save().Replace("\"activeHeroId\":0,\"activeDungeonId\":1", "\"activeDungeonId\":1,\"activeHeroId\":0", StringComparison.Ordinal)) },
            { "layout", Form, Envelope(Save().Replace("\"xp\":12.5", "\"xp\":1.25e1", StringComparison.Ordinal)) },
        };
    }

    [Theory]
    [MemberData(nameof(NotTheGames))]
    public void APostThatIsNotTheGamesIsRefusedWithItsReasonInOneSentence(string reason, string? contentType, byte[] body)
    {
        var (post, rejection) = PostReader.Read(contentType, body);

        Assert.Null(post);
        // The exact reason matters, not just the refusal: the content-type rows carry a good body,
        // so only the header can be blamed.
        Assert.Equal(reason, rejection!.Reason);
        Assert.EndsWith(".", rejection.Sentence, StringComparison.Ordinal);
        // Together with the closing full stop, this keeps the sentence fit for a single line of
        // output.
        Assert.DoesNotContain('\n', rejection.Sentence);
    }
}
