/*
 * Builds the `items` command with its `sheet` verb and does the work behind it. The parsed options
 * go to Run, which checks them before it loads anything, then reads the default content folder
 * with no overlays. Without an id it hands the items to Table; with one it fills an ItemSetup from
 * the item and the trial values and prints the lines that gives. Problems go to the error writer
 * with exit code 1, and a printed sheet or table returns 0.
 */
using System.CommandLine;
using System.Globalization;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Ui.Home;

namespace Delve.Desktop.Cli;

/// <summary>
/// `delve items sheet`: the balancing sheet. With --item it prints that item's sheet for trial
/// values; without, a table of every shipped item with its craft cost and its upgrade cost at each rank.
/// </summary>
public static class ItemsCommand
{
    public static Command Create()
    {
        var item = new Option<int?>("--item")
        {
            Description = "The id of the item to show.",
            CustomParser = r => OptionValues.WholeNumber(r, 0, int.MaxValue, "an item id, a whole number from 0"),
        };
        var rarity = new Option<string?>("--rarity") { Description = "Trial rarity, by name (Common) or value (0 None to 6 Unique); default: the item's own." };
        var level = new Option<int?>("--level")
        {
            Description = "Trial item level, 0 or more; default: the item's own.",
            CustomParser = r => OptionValues.WholeNumber(r, 0, int.MaxValue, "0 or more"),
        };
        var rank = new Option<int?>("--rank")
        {
            Description = "Trial rank, 0 or more; default: 0.",
            CustomParser = r => OptionValues.WholeNumber(r, 0, int.MaxValue, "0 or more"),
        };
        var sheet = new Command("sheet", "Print an item's costs for trial values, or, without --item, a table of every item.") { item, rarity, level, rank };
        sheet.SetAction(parse => Run(
            ContentFolder.Default,
            parse.GetValue(item),
            parse.GetValue(rarity),
            parse.GetValue(level),
            parse.GetValue(rank),
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        var items = new Command("items", "Tools for balancing the items.");
        items.Subcommands.Add(sheet);
        return items;
    }

    public static int Run(string contentFolder, int? id, string? rarityText, int? level, int? rank, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Trial values without an id are refused rather than dropped: `sheet --rank 3` would
        // otherwise print the full table, which applies none of them.
        if (id is null && (rarityText is not null || level is not null || rank is not null))
        {
            error.WriteLine("delve items sheet: --rarity, --level and --rank are trial values of one item; name it with --item.");
            return 1;
        }

        // Null means no trial rarity was given, so the item's own is used further down. That keeps
        // it apart from None, which is a real trial value of 0.
        eRarity? rarity = null;
        if (rarityText is not null)
        {
            if (!TryRarity(rarityText, out var r))
            {
                error.WriteLine($"delve items sheet: '{rarityText}' is not a rarity; use a name ({string.Join(", ", Enum.GetNames<eRarity>())}) or a value from 0 to {(int)eRarity.Unique}.");
                return 1;
            }

            rarity = r;
        }

        var loaded = ContentLoader.Load(contentFolder);
        if (!loaded.Ok)
        {
            error.WriteLine($"delve items sheet: the content has problems; run 'delve content check' to list them.");
            return 1;
        }

        var items = loaded.Content.Files(ContentKinds.Items).SelectMany(static f => f.Data.items).ToList();
        var culture = CultureInfo.InvariantCulture;
        var previous = CultureInfo.CurrentCulture;
        // Recompute and Setvalues take no culture, so the current one is switched for whatever
        // they format, and number formats do not follow the machine's settings. The finally block
        // puts the old culture back on each way out, since Run may be called by a process that
        // carries on.
        CultureInfo.CurrentCulture = culture;
        try
        {
            if (id is null)
            {
                Table(items, output);
                return 0;
            }

            var dto = items.FirstOrDefault(i => i.id.Value == id);
            if (dto is null)
            {
                error.WriteLine($"delve items sheet: there is no item with the id {id.Value.ToString(culture)}.");
                return 1;
            }

            // The data keeps the item's own rarity and level, while the setup around it gets the
            // trial values where they were given. With only `--rank 3`, the setup has the item's
            // own rarity and level at rank 3. Recompute runs after the values are set and before
            // the lines are read.
            var data = ItemKinds.Create(dto.slotType);
            data.id = dto.id.Value;
            data.rarity = dto.rarity;
            data.level = dto.level;
            var setup = new ItemSetup { data = data, rarity = rarity ?? dto.rarity, level = level ?? dto.level, rank = rank ?? 0 };
            setup.Recompute();
            foreach (var line in setup.Setvalues())
            {
                output.WriteLine(line);
            }

            return 0;
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    private static void Table(List<Game.Content.Data.ItemDto> items, TextWriter output)
    {
        // The column widths here repeat those of the row format below (negative ones align left),
        // so a change to one needs the same change to the other.
        output.WriteLine($"{"id",-6}{"slot",-10}{"rarity",-11}{"level",6}{"craft",8}  upgrade at rank 0, 1, ... up to the maximum");
        foreach (var i in items.OrderBy(static i => i.slotType).ThenBy(static i => i.id.Value))
        {
            var craft = Options.CraftCost(i.rarity, i.level);
            var upgrades = string.Join(" ", ItemSetup.UpgradeCosts(i.rarity, i.level).Select(static c => c.ToString(CultureInfo.InvariantCulture)));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i.id.Value,-6}{i.slotType,-10}{i.rarity,-11}{i.level,6}{craft,8}  {upgrades}"));
        }
    }

    private static bool TryRarity(string text, out eRarity rarity)
    {
        // NumberStyles.None takes bare digits only, and such text is settled here: "6" gives
        // Unique, while "7" returns false even though the out value has been set.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            rarity = (eRarity)value;
            return value is >= 0 and <= (int)eRarity.Unique;
        }

        // Enum.TryParse also reads numbers and comma-separated lists, hence the checks after it:
        // the result must be a defined value, and text starting with a digit or a minus sign is no
        // name. Empty text already fails in TryParse, so text[0] is not reached for it.
        return Enum.TryParse(text, ignoreCase: true, out rarity) && Enum.IsDefined(rarity) && !char.IsDigit(text[0]) && text[0] != '-';
    }
}
