/*
 * Checks the pictures and then the items that use them. The first pass goes through the picture
 * files, checks colours and emblems, and gathers the names in one dictionary for all files. The
 * second pass looks up each item's icon in that dictionary, so it must come after the first.
 */
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Pictures: each name once, real colours, a short emblem; and every item's picture exists.</summary>
internal static class PictureRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<PicturesDto>> files, ContentCheck check)
    {
        // Names are compared ordinally, so 'Sword' and 'sword' are two pictures, and an item's
        // icon must match in case.
        var names = new Dictionary<string, (ContentFile File, string Path)>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var pictures = file.Data.pictures;
            for (var i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i];
                var at = JsonPaths.Element("pictures", i);
                if (string.IsNullOrWhiteSpace(p.name))
                {
                    check.Report(file, JsonPaths.Member(at, "name"), "A picture needs a name: the one items give as their 'icon'.");
                }
                else if (names.TryGetValue(p.name, out var first))
                {
                    check.Report(file, JsonPaths.Member(at, "name"), $"The picture '{p.name}' is already drawn at {Place(first.File, first.Path)}; each name is drawn once.");
                }
                else
                {
                    names.Add(p.name, (file, JsonPaths.Member(at, "name")));
                }

                VisualRules.Colour(file, JsonPaths.Member(at, "color"), p.color, check);
                VisualRules.Colour(file, JsonPaths.Member(at, "glyphColor"), p.glyphColor, check);
                // Length counts UTF-16 units, so a character outside the basic plane counts as
                // two.
                if (p.glyph.Length is 0 or > 2)
                {
                    check.Report(file, JsonPaths.Member(at, "glyph"), $"A picture's emblem is one or two characters, but this one is '{p.glyph}'.");
                }
            }
        }

        // If a picture file failed to load, its names are not in the dictionary, and items that
        // use them would be reported wrongly.
        if (files.Count == 0 || !set.IsComplete(ContentKinds.Pictures))
        {
            return;
        }

        foreach (var file in set.Files(ContentKinds.Items))
        {
            var items = file.Data.items;
            for (var i = 0; i < items.Count; i++)
            {
                // The blank test comes first because ContainsKey throws on null, and ItemRules
                // already reports a blank icon.
                if (!string.IsNullOrWhiteSpace(items[i].icon) && !names.ContainsKey(items[i].icon))
                {
                    check.Report(file, JsonPaths.Member(JsonPaths.Element("items", i), "icon"), $"The picture '{items[i].icon}' is not among the pictures of pictures.json.");
                }
            }
        }
    }
}
