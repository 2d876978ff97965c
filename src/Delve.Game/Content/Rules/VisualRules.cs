/*
 * Holds the checks that several kinds of template share for vectors, colours, models, particles
 * and positive numbers. Each check reports to the `ContentCheck` under the path it is given and
 * then returns, so callers can go on to further rules. `Model` is the largest: it walks the parts
 * once for names and looks, reports repeated names, and only then resolves parents against the
 * full set of names. `TryParseColour` reports nothing itself; `Colour` turns its failure into a
 * report.
 */
using System.Globalization;
using Delve.Engine;
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Rules of the looks and sounds every kind of template shares: vectors, colours, model parts, particles, synths.</summary>
internal static class VisualRules
{
    public static void Vector(ContentFile file, string path, List<float>? values, ContentCheck check)
    {
        // Null passes here, so a caller for whom the vector is required must test for that itself.
        if (values is not null && values.Count != 3)
        {
            check.Report(file, path, $"'{path}' must hold three numbers (x, y, z), but holds {Number(values.Count)}.");
        }
    }

    public static void Colour(ContentFile file, string path, string text, ContentCheck check)
    {
        if (!TryParseColour(text, out _))
        {
            check.Report(file, path, $"'{path}' must be a colour written #rrggbb or #rrggbbaa, not {Quote(text)}.");
        }
    }

    public static bool TryParseColour(string text, out Color color)
    {
        // Assigned first because an `out` value must be set on every return; a failed parse
        // therefore gives white.
        color = Color.White;
        // The length pattern is also false for null, so `text[0]` is read only from a string of 7
        // or 9 characters.
        if (text is not { Length: 7 or 9 } || text[0] != '#')
        {
            return false;
        }

        // Alpha keeps its starting 1 when only six digits are given. "#ff8000" runs the loop three
        // times and gives 1, 128/255 (about 0.5), 0 and alpha 1.
        Span<float> channels = [1f, 1f, 1f, 1f];
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            // `AllowHexSpecifier` on its own admits no sign or white space, so each pair must be
            // two hex digits.
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            {
                return false;
            }

            channels[i] = b / 255f;
        }

        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>Checks a model's parts; gives back the part names, for rules that point at parts.</summary>
    public static HashSet<string> Model(ContentFile file, string path, List<ModelPartDto> parts, ContentCheck check)
    {
        // Filled in the loop below with the names that are not blank, compared by exact case, and
        // returned even when problems were reported.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (parts.Count == 0)
        {
            check.Report(file, path, $"'{path}' must hold at least one part, or nothing would be seen.");
        }

        // A name used again is one problem at its first repetition, however often it comes back.
        var repeated = new Dictionary<string, (int At, int Uses)>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var at = JsonPaths.Element(path, i);
            if (string.IsNullOrWhiteSpace(part.name))
            {
                check.Report(file, JsonPaths.Member(at, "name"), "Every part needs a name, so animation can find it.");
            }
            else if (!names.Add(part.name))
            {
                // `At` stays at the first repetition while `Uses` grows. A name at parts 1, 4 and
                // 6 is stored as (4, 2), then (4, 3), and gives one report at part 4 saying "3
                // times".
                repeated[part.name] = repeated.TryGetValue(part.name, out var r) ? (r.At, r.Uses + 1) : (i, 2);
            }

            Colour(file, JsonPaths.Member(at, "color"), part.color, check);
            Vector(file, JsonPaths.Member(at, "offset"), part.offset, check);
            Vector(file, JsonPaths.Member(at, "rotation"), part.rotation, check);
            Vector(file, JsonPaths.Member(at, "pivot"), part.pivot, check);
            Vector(file, JsonPaths.Member(at, "scale"), part.scale, check);
        }

        foreach (var (name, (at, uses)) in repeated)
        {
            var times = uses == 2 ? "twice" : Number(uses) + " times";
            check.Report(file, JsonPaths.Member(JsonPaths.Element(path, at), "name"), $"The part name {Quote(name)} is used {times} in this model; every part needs a name of its own.");
        }

        // Parents are named after the whole list is known, so a part may hang from one listed later.
        for (var i = 0; i < parts.Count; i++)
        {
            var parent = parts[i].parent;
            // Null or empty means the part has no parent. A part that names itself is in `names`,
            // so it needs the second test to be caught.
            if (!string.IsNullOrEmpty(parent) && (!names.Contains(parent) || parent == parts[i].name))
            {
                check.Report(file, JsonPaths.Member(JsonPaths.Element(path, i), "parent"), $"There is no other part named {Quote(parent)} in this model to hang from.");
            }
        }

        ModelPartLoops.Check(file, path, parts, check);

        return names;
    }

    public static void Particle(ContentFile file, string path, ParticleDto? p, ContentCheck check)
    {
        if (p is null)
        {
            return;
        }

        Colour(file, JsonPaths.Member(path, "startColor"), p.startColor, check);
        Colour(file, JsonPaths.Member(path, "endColor"), p.endColor, check);
        // One of the two is enough: a burst of 0 with an emission rate of 5 passes.
        if (p.burst == 0 && p.emissionRate == 0f)
        {
            check.Report(file, path, "This particle effect has neither a 'burst' nor an 'emissionRate', so it would show nothing.");
        }
    }

    public static void Positive(ContentFile file, string path, float value, ContentCheck check)
    {
        // Written as a negation so that NaN, which fails every comparison, is reported too; `value
        // <= 0f` would let it through.
        if (!(value > 0f))
        {
            check.Report(file, path, $"'{path}' must be above 0, but is {Number(value)}.");
        }
    }
}
