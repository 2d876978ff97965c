using System.Globalization;
using System.Text;
using Delve.Game.Simulation;

namespace Delve.Desktop.Cli;

/// <summary>Every simulated run as a row of a CSV table, for a spreadsheet or a script to answer balance questions.</summary>
public static class RunTable
{
    public const string Header = "player,seed,run,dungeon,result,level,kills,coins,floor,floors,stages,sim_s,wall_ms";

    /// <summary>Writes the rows sorted by player and run, replacing the file.</summary>
    public static void Write(string path, IEnumerable<(int Player, int Seed, RunRecord Run)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (player, seed, r) in rows.OrderBy(static r => r.Player).ThenBy(static r => r.Run.Number))
        {
            text.Append(CultureInfo.InvariantCulture, $"{player},{seed},{r.Number},{r.Dungeon},{r.Result},{r.Level},{r.Kills},{r.Coins},{r.Floor},{r.Floors},{r.Stages},{r.SimSeconds:0.0},{r.WallMs:0}\n");
        }

        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, text.ToString());
    }
}
