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
        var result = new List<byte>(utf8.Length * 2);
        foreach (var b in utf8)
        {
            if (b <= 0x20 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                result.Add((byte)'%');
                result.Add(Hex(b >> 4));
                result.Add(Hex(b & 0xF));
            }
            else
            {
                result.Add(b);
            }
        }

        return [.. result];
    }

    private static void SendReq(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var world = World.Current;
        if (world.Telemetry is not { } telemetry || world.Storage is not { } storage)
        {
            return;
        }

        telemetry.Post(FormEncode(Body(storage.DeviceId, data)), ContentType);
    }

    private static byte Hex(int digit) => (byte)(digit < 10 ? '0' + digit : 'a' + digit - 10);
}
