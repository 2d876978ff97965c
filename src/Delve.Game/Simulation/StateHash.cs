using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Simulation;

/// <summary>
/// A short hash of where a session stands: what the player keeps (the save the home would write
/// now) and sees (the scene, the clock, the run's level and experience, the hero unit's health,
/// mana and place, the run's coins), where the random generator stands and how many frames ran.
/// Two sessions that end with the same hash ended the same, as far as anyone can tell.
/// </summary>
public static class StateHash
{
    public static string Of(World world, long frames)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var scope = world.Enter();
        return Hash(Describe(world, frames));
    }

    /// <summary>The text the hash is taken over, one fact a line: what to compare when two hashes differ.</summary>
    public static string Describe(World world, long frames)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var scope = world.Enter();
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"frames {frames}\n");
        text.Append(c, $"time {world.Time.TimeAsDouble:R} scale {world.Time.TimeScale:R}\n");
        text.Append(c, $"scene {world.ActiveScene.Name}\n");
        text.Append(c, $"random {world.Random.Seed} {world.Random.Draws}\n");
        text.Append(c, $"save {(HomeManager.Snapshot() is { } save ? SaveJson.Write(save) : "none")}\n");
        if (ProgramRun.Of(world).Content is { } content)
        {
            text.Append(c, $"run coins {content.Assets.Account.gameCoin}\n");
        }

        if (world.ActiveScene.Name == HomeManager.GameScene)
        {
            if (SceneManager.GameData is { } data)
            {
                text.Append(c, $"run level {data.Level} xp {data.exp.Value:R}\n");
            }

            if (SceneManager.Generator is { } generator)
            {
                text.Append(c, $"floor {generator.FloorIndex} stage {generator.StageIndex}\n");
            }

            if (SceneManager.Player is { } player)
            {
                var p = player.Transform.Position;
                text.Append(c, $"hero health {player.Health?.Value:R} mana {player.Mana?.Value:R} at {p.X:R} {p.Y:R} {p.Z:R}\n");
            }
        }

        return text.ToString();
    }

    /// <summary>A hash of a file's bytes (the save), or null when there is no file.</summary>
    public static string? OfFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return File.Exists(path) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16] : null;
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
