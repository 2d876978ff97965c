/*
 * Walks the shipped JSON content and checks each string stored under a "glyph" property against
 * the code points of the font atlas. Glyphs finds the strings at any depth, and the test gathers
 * what is missing over all the files before it fails.
 */
using System.Text.Json;
using Delve.Desktop.Rendering;
using Delve.Game.Content;

namespace Delve.Desktop.Tests.Rendering;

public class FontGlyphTests
{
    /// <summary>A glyph the font atlas lacks draws as an empty box: every emblem and icon glyph of the shipped content must be in it.</summary>
    [Fact]
    public void EveryGlyphTheShippedContentDrawsIsInTheFontAtlas()
    {
        var atlas = FontSet.Codepoints().ToHashSet();
        // The set drops repeats within a file and sorts by file name, so one failure lists every
        // gap once.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(ContentFolder.Default, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var glyph in Glyphs(doc.RootElement))
            {
                // Runes rather than chars: a code point above U+FFFF takes two chars, and neither
                // half alone would match an atlas entry.
                foreach (var rune in glyph.EnumerateRunes())
                {
                    if (!atlas.Contains(rune.Value))
                    {
                        missing.Add($"{Path.GetFileName(file)}: U+{rune.Value:X4} '{rune}'");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// Walks depth first and lazily, so the document must stay open while the result is enumerated.
    /// </summary>
    private static IEnumerable<string> Glyphs(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Only a string value counts as a glyph; an object or array under that name is
                    // searched like any other.
                    if (p.Name == "glyph" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        yield return p.Value.GetString()!;
                    }
                    else
                    {
                        foreach (var g in Glyphs(p.Value))
                        {
                            yield return g;
                        }
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    foreach (var g in Glyphs(item))
                    {
                        yield return g;
                    }
                }

                break;
            default:
                break;
        }
    }
}
