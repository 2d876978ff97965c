using Mono.Cecil;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

/// <summary>
/// The folders of the game point one way: lower folders never name the ones above them, so the
/// interface can change without touching the rules, and the scenes and tools sit on top of it all.
/// Read from the compiled assembly, so nothing a file does escapes it.
/// </summary>
public class FolderLayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each folder and the other folders it may name. Bottom to top: Core; StatModel; Units with
    /// Spells; Run with Progress; Content; the run's interface, then the home's; and Scenes and
    /// Simulation, which nobody names. A folder names those below it; the upward names are the
    /// exceptions listed in <see cref="Upward"/>. A folder not listed here fails.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Core"] = [],
        ["StatModel"] = ["Core"],
        ["Units"] = ["Core", "StatModel", "Spells", "Run", "Progress"],
        ["Spells"] = ["Core", "StatModel", "Units", "Run"],
        ["Run"] = ["Core", "StatModel", "Units", "Spells", "Progress"],
        ["Progress"] = ["Core", "StatModel", "Units", "Spells", "Run"],
        ["Content"] = ["Core", "StatModel", "Units", "Spells", "Run", "Progress"],
        ["Ui/Run"] = ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content"],
        ["Ui/Home"] = ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content", "Ui/Run"],
        ["Scenes"] = ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content", "Ui/Run", "Ui/Home"],
        ["Simulation"] = ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content", "Ui/Run", "Ui/Home"],
    };

    /// <summary>The names that go up the order, each because the game's rules make the pair mutual.</summary>
    private static readonly (string From, string To, string Why)[] Upward =
    [
        ("Units", "Spells", "a unit owns and casts spells; a spell hits, moves and spawns units"),
        ("Run", "Progress", "the run reads the hero and the chosen dungeon; home settles the last run"),
        ("Units", "Run", "a unit finds the player and its stage, plays its sounds and drops its rewards through the run controller"),
        ("Spells", "Run", "a spell plays its sounds, finds the player and spawns into the active stage"),
        ("Units", "Progress", "the player takes the hero's level and worn items, and every unit the chosen dungeon's level"),
    ];

    private static readonly string[] Order =
        ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content", "Ui/Run", "Ui/Home", "Scenes", "Simulation"];

    private static readonly string[] BelowTheInterface = ["Core", "StatModel", "Units", "Spells", "Run", "Progress", "Content"];

    [Fact]
    public void NoFolderNamesOneItMayNot()
    {
        using var module = ModuleDefinition.ReadModule(typeof(global::Delve.Game.Core.Helper).Assembly.Location);
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var use in AssemblyReferences.Read(module))
        {
            var from = FolderOf(use.Owner);
            var to = FolderOf(use.Named);
            if (from is null || to is null || from == to)
            {
                continue;
            }

            if (!Allowed.TryGetValue(from, out var may))
            {
                problems.Add($"{use.Owner.FullName} sits in {from}, a folder the table does not know");
            }
            else if (!may.Contains(to))
            {
                problems.Add($"{from} -> {to}: {use.Member} names {use.Named.FullName}");
            }
        }

        foreach (var p in problems)
        {
            output.WriteLine(p);
        }

        Assert.True(problems.Count == 0, $"Names against the folders' direction ({problems.Count}):{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
    }

    /// <summary>The table itself keeps the direction, so widening it is no way around the check.</summary>
    [Fact]
    public void TheTableKeepsTheDirection()
    {
        Assert.Equal(Order.Order(StringComparer.Ordinal), Allowed.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(Allowed["Core"]);
        Assert.Equal(["Core"], Allowed["StatModel"]);
        foreach (var (from, may) in Allowed)
        {
            Assert.DoesNotContain("Scenes", may);
            Assert.DoesNotContain("Simulation", may);
            if (BelowTheInterface.Contains(from))
            {
                Assert.DoesNotContain(may, to => to.StartsWith("Ui/", StringComparison.Ordinal));
            }

            // Every name up the order is one of the listed exceptions, and every exception is used by the table.
            foreach (var to in may.Where(to => Array.IndexOf(Order, to) > Array.IndexOf(Order, from)))
            {
                Assert.Contains((from, to), Upward.Select(u => (u.From, u.To)));
            }
        }

        foreach (var (from, to, _) in Upward)
        {
            Assert.Contains(to, Allowed[from]);
        }
    }

    /// <summary>The folder a game type's file sits in, read from its namespace; null outside the game.</summary>
    private static string? FolderOf(TypeReference type)
    {
        const string Root = "Delve.Game";
        var ns = AssemblyReferences.Outermost(type).Namespace;
        if (ns != Root && !ns.StartsWith(Root + ".", StringComparison.Ordinal))
        {
            return null;
        }

        var parts = ns.Split('.');
        return parts.Length switch
        {
            2 => "(the root)",
            _ when parts[2] == "Ui" && parts.Length > 3 => "Ui/" + parts[3],
            _ => parts[2],
        };
    }
}
