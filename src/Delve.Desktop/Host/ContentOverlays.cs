using Delve.Engine;

namespace Delve.Desktop.Host;

/// <summary>
/// The content folders laid over the shipped content: every folder in the data folder's mods/,
/// in name order, then the command line's --content folders in the order given, the last on top.
/// </summary>
public static class ContentOverlays
{
    public const string ModsFolder = "mods";

    public static IReadOnlyList<string> For(IReadOnlyList<string> given, string? dataFolder, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(given);
        var overlays = new List<string>();
        var mods = dataFolder is null ? null : Path.Combine(dataFolder, ModsFolder);
        if (mods is not null && Directory.Exists(mods))
        {
            foreach (var entry in Directory.GetFileSystemEntries(mods).Order(StringComparer.Ordinal))
            {
                if (Directory.Exists(entry))
                {
                    overlays.Add(Path.GetFullPath(entry));
                }
                else if (!entry.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                {
                    log?.Warning($"{entry} is left alone: {mods} holds one folder a mod, laid over the content in name order.");
                }
            }
        }

        overlays.AddRange(given);
        return overlays;
    }
}
