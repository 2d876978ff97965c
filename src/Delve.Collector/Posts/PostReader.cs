using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Delve.Engine.Storage;
using Delve.Game.Progress;

namespace Delve.Collector.Posts;

/// <summary>A post the game made: who sent it, the save it holds, and the hash it is stored under.</summary>
public sealed record GamePost(string DeviceId, SaveData Save, string SaveJson, string Hash);

/// <summary>Why a post was refused: a short kind to count it by, and one sentence for the sender.</summary>
public sealed record Rejection(string Reason, string Sentence);

/// <summary>
/// Takes exactly what the game sends and nothing else: its content type, its byte-by-byte form
/// encoding, the envelope with the device identifier, and the save's JSON form as the game writes
/// it, with the game's own checks on the values. Anything else is refused with one sentence.
/// </summary>
public static class PostReader
{
    private const string Opening = "{\"deviceId\":\"";
    private const string Middle = "\", \"data\":";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The game's post as read, or why it is not one.</summary>
    public static (GamePost? Post, Rejection? Rejection) Read(string? contentType, ReadOnlySpan<byte> body)
    {
        if (!IsFormContentType(contentType))
        {
            return Refuse("content-type", "The post must have the content type application/x-www-form-urlencoded.");
        }

        if (body.IsEmpty)
        {
            return Refuse("empty", "The post has no body.");
        }

        // Each byte escaped exactly as the game's encoder escapes it, and no other.
        if (Decode(body) is not { } text || !LogManager.FormEncode(text).AsSpan().SequenceEqual(body))
        {
            return Refuse("encoding", "The post is not UTF-8 text form-encoded the way the game encodes it.");
        }

        if (!text.StartsWith(Opening, StringComparison.Ordinal) || !text.EndsWith('}'))
        {
            return Refuse("envelope", "The post is not a device identifier and a save in the game's shape.");
        }

        var idEnd = text.IndexOf('"', Opening.Length);
        if (idEnd < 0 || string.CompareOrdinal(text, idEnd, Middle, 0, Middle.Length) != 0)
        {
            return Refuse("envelope", "The post is not a device identifier and a save in the game's shape.");
        }

        var deviceId = text[Opening.Length..idEnd];
        if (!DeviceIdentifier.IsWellFormed(deviceId))
        {
            return Refuse("device", "The device identifier must be 1 to 64 ASCII letters, digits or dashes.");
        }

        var json = text[(idEnd + Middle.Length)..^1];
        SaveData save;
        try
        {
            save = Delve.Game.Progress.SaveJson.Parse(json);
        }
        catch (SaveJsonException e)
        {
            return Refuse("save", $"The save is not the game's: {e.Message.TrimEnd('.')}.");
        }

        if (ShapeProblem(save) is { } shape)
        {
            return Refuse("save", $"The save is not the game's: {shape}.");
        }

        // The game loads a save through these checks before it can post it again, so a post that
        // needs mending never came from it.
        var mended = SaveBounds.Mend(Copy(save));
        if (mended.Count > 0)
        {
            return Refuse("values", $"The save holds values the game never writes ({string.Join("; ", mended)}).");
        }

        // Letter for letter what the game writes for this identifier and save: no white space,
        // keys in the game's order, numbers as its writer prints them.
        if (!string.Equals(LogManager.Body(deviceId, save), text, StringComparison.Ordinal))
        {
            return Refuse("layout", "The save is not written the way the game writes it (compact, keys in the game's order).");
        }

        return (new GamePost(deviceId, save, json, Convert.ToHexStringLower(SHA256.HashData(body))), null);
    }

    /// <summary>The media type the game sends; a charset of UTF-8 is the same thing said aloud.</summary>
    private static bool IsFormContentType(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)
            || !string.Equals(media.MediaType, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return media.Parameters.All(p =>
            string.Equals(p.Name, "charset", StringComparison.OrdinalIgnoreCase)
            && string.Equals(p.Value?.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The text behind %xx escapes, or null when an escape is broken or the bytes are not UTF-8.</summary>
    private static string? Decode(ReadOnlySpan<byte> body)
    {
        var bytes = new byte[body.Length];
        var length = 0;
        for (var i = 0; i < body.Length; i++)
        {
            var b = body[i];
            if (b == (byte)'%')
            {
                if (i + 2 >= body.Length || HexValue(body[i + 1]) is not { } high || HexValue(body[i + 2]) is not { } low)
                {
                    return null;
                }

                b = (byte)((high << 4) | low);
                i += 2;
            }

            bytes[length++] = b;
        }

        try
        {
            return StrictUtf8.GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static int? HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => null,
    };

    /// <summary>What every save the game writes has: one hero, and the ids that are always 0.</summary>
    private static string? ShapeProblem(SaveData save)
    {
        if (save.activeHeroId != 0)
        {
            return "$.activeHeroId must be 0";
        }

        if (save.heroes.Length != 1)
        {
            return $"$.heroes must hold exactly one hero, not {save.heroes.Length}";
        }

        return save.heroes[0].id != 0 ? "$.heroes[0].id must be 0" : null;
    }

    // The checks mend in place; the post keeps the save as it came.
    private static SaveData Copy(SaveData save) => new()
    {
        activeHeroId = save.activeHeroId,
        activeDungeonId = save.activeDungeonId,
        totalPlayedTime = save.totalPlayedTime,
        currency = save.currency,
        heroes = [.. save.heroes.Select(h => new SHero(h.id, h.level, h.xp, [.. h.craftedItems]))],
        finishedDungeons = [.. save.finishedDungeons],
    };

    private static (GamePost?, Rejection?) Refuse(string reason, string sentence) => (null, new Rejection(reason, sentence));
}
