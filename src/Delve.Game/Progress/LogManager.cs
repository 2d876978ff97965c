using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>
/// The telemetry post of each save: the device identifier and the save as JSON, form-encoded
/// byte by byte, sent to the collection server and left alone. Off unless a host is set.
/// </summary>
public static class LogManager
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private const string Opening = "{\"deviceId\":";
    private const string Middle = ", \"data\":";
    private const string Closing = "}";

    // Sent as %xx besides the bytes outside printable ASCII; the blank is %20 too.
    private const string Reserved = "&;:<>=?\"'/\\!#%+$,{}|^[]@`";

    public static void SendSaveData(SaveData data) => SendReq(data);

    /// <summary>The text before form encoding; the identifier is a JSON string, escaped as one.</summary>
    public static string Body(string deviceId, SaveData data)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        var id = JsonEncodedText.Encode(deviceId, JavaScriptEncoder.Default).ToString();
        return Opening + "\"" + id + "\"" + Middle + SaveJson.Write(data) + Closing;
    }

    /// <summary>The UTF-8 bytes of the text, every byte outside the plain set as % and two lowercase hex digits.</summary>
    public static byte[] FormEncode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var utf8 = Encoding.UTF8.GetBytes(text);
        var length = 0;
        foreach (var b in utf8)
        {
            length += Escaped(b) ? 3 : 1;
        }

        var result = new byte[length];
        var at = 0;
        foreach (var b in utf8)
        {
            if (Escaped(b))
            {
                result[at++] = (byte)'%';
                result[at++] = Hex(b >> 4);
                result[at++] = Hex(b & 0xF);
            }
            else
            {
                result[at++] = b;
            }
        }

        return result;
    }

    /// <summary>A copy the post can read on another thread while the game goes on with its own.</summary>
    private static SaveData Snapshot(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var heroes = (SHero[])(data.heroes ?? []).Clone();
        for (var i = 0; i < heroes.Length; i++)
        {
            heroes[i].craftedItems = (SItem[])(heroes[i].craftedItems ?? []).Clone();
        }

        return new SaveData
        {
            activeHeroId = data.activeHeroId,
            activeDungeonId = data.activeDungeonId,
            totalPlayedTime = data.totalPlayedTime,
            currency = data.currency,
            heroes = heroes,
            finishedDungeons = (SDungeon[])(data.finishedDungeons ?? []).Clone(),
        };
    }

    private static void SendReq(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var world = World.Current;
        if (world.Telemetry is not { } telemetry || world.Storage is not { } storage)
        {
            return;
        }

        // The frame only copies the records; the text is written and encoded on the thread pool.
        var deviceId = storage.DeviceId;
        var copy = Snapshot(data);
        telemetry.Post(() => FormEncode(Body(deviceId, copy)), ContentType);
    }

    private static bool Escaped(byte b) => b <= 0x20 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal);

    private static byte Hex(int digit) => (byte)(digit < 10 ? '0' + digit : 'a' + digit - 10);
}
