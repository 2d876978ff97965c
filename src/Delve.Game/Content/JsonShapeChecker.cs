/*
 * Compares the bytes of a JSON file with the serializer's type metadata and reports each mismatch
 * by line and column, carrying on after it so one pass can find several. Check drives a single
 * reader: Value notes where a value starts and passes it to ObjectValue, ListValue, MapValue or
 * Scalar, and the first three call Value again for what they contain. Each of these is entered on
 * a value's first token and must leave the reader on its last, because the caller's next Read
 * expects to land on what follows. A syntax error ends the walk, and is reported as a problem too.
 * WithoutSchemaMember works apart from the walk, on the bytes alone.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content;

/// <summary>
/// Walks a file against the shape the serializer knows for its type and reports every problem at
/// once (unknown, missing and repeated fields, wrong types, enums not written by name, empty list
/// entries), with the place of each value, before anything is deserialized.
/// </summary>
internal sealed class JsonShapeChecker
{
    private readonly string file;
    private readonly LineMap lines;
    private readonly ContentCheck check;
    private readonly JsonSerializerOptions options;
    /// <summary>
    /// Maps a value's path to the byte offset where it starts; the root is stored under the empty
    /// path. Values that are skipped, such as unknown or repeated fields, are not entered.
    /// </summary>
    private readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts only what this checker reports, so Check's answer does not depend on problems the
    /// shared ContentCheck may hold from elsewhere.
    /// </summary>
    private int problems;

    private JsonShapeChecker(string file, LineMap lines, ContentCheck check, JsonSerializerOptions options)
    {
        this.file = file;
        this.lines = lines;
        this.check = check;
        this.options = options;
    }

    /// <summary>True when the file has the right shape; the positions of its values come back either way.</summary>
    public static bool Check(byte[] utf8, LineMap lines, JsonTypeInfo root, string file, ContentCheck check, out Dictionary<string, int> positions)
    {
        var checker = new JsonShapeChecker(file, lines, check, root.Options);
        // Handed out before the walk, as the same dictionary the walk fills, so even after a
        // syntax error the caller has the positions found up to there.
        positions = checker.positions;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        });
        // A negative index means no byte other than JSON white space, which includes a file of
        // zero bytes. Testing it first gives a plain message instead of the reader's syntax error.
        if (utf8.AsSpan().IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            checker.Problem(0, "The file is empty; it must hold one JSON object.");
            return false;
        }

        try
        {
            reader.Read();

            checker.Value(ref reader, root, string.Empty, nullable: false);
            // Reading on to the end is what makes the reader look at text after the root value;
            // without it, a file such as {} {} would pass.
            while (reader.Read())
            {
                // The reader refuses a second top-level value by itself.
            }
        }
        catch (JsonException e)
        {
            // The exception gives a line and a byte within it, while Problem takes an offset into
            // the file, so the pair is converted first.
            var offset = lines.OffsetOf(e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            checker.Problem(offset, "The file is not valid JSON: " + PlainReaderMessage(e.Message));
        }

        return checker.problems == 0;
    }

    /// <summary>
    /// The file with its root's schema member (an editor's hint) blanked out, places kept, so the
    /// strict serializer reads the rest; the bytes themselves when it has none.
    /// </summary>
    internal static byte[] WithoutSchemaMember(byte[] utf8)
    {
        // A cheap test that spares most of the work when the text is absent. A hit may lie in a
        // nested object or a string, so the root's members are still walked below.
        if (utf8.AsSpan().IndexOf("\"$schema\""u8) < 0)
        {
            return utf8;
        }

        // This reader throws on malformed JSON, so the bytes should have passed Check first.
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return utf8;
        }

        // Each turn starts on a member name of the root. Read moves to its value and Skip past any
        // nesting, so a member of the same name deeper down is not taken for the root's.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var start = (int)reader.TokenStartIndex;
            var isSchema = reader.ValueTextEquals(ContentSchema.SchemaMember);
            reader.Read();
            reader.Skip();
            if (!isSchema)
            {
                continue;
            }

            // The range runs from the opening quote of the name to just after the value.
            var end = (int)reader.BytesConsumed;
            var copy = (byte[])utf8.Clone();
            var after = utf8.AsSpan(end).IndexOfAnyExcept(" \t\r\n"u8);
            if (after >= 0 && utf8[end + after] == (byte)',')
            {
                // One comma has to go with the member, or the rest would not parse. In
                // {"$schema":"x","a":1} the member covers bytes 1 to 13 and the comma is byte 14,
                // so end becomes 15.
                end += after + 1;
            }
            else
            {
                // The last member: the comma before it goes instead.
                var before = utf8.AsSpan(0, start).LastIndexOfAnyExcept(" \t\r\n"u8);
                // In {"a":1,"$schema":"x"} no comma follows, so start moves back from 7 to the
                // comma at 6. A sole member has no comma on either side and start stays.
                if (before >= 0 && utf8[before] == (byte)',')
                {
                    start = before;
                }
            }

            // Overwriting instead of cutting keeps the length, so byte offsets recorded by Check
            // still fit the copy. The caller's array is left unchanged.
            copy.AsSpan(start, end - start).Fill((byte)' ');
            return copy;
        }

        return utf8;
    }

    /// <summary>A readable name for the object a type describes: ItemFileDto is "item file".</summary>
    internal static string Describe(Type type)
    {
        var name = type.Name;
        if (name.EndsWith("Dto", StringComparison.Ordinal))
        {
            name = name[..^3];
        }

        var text = new StringBuilder();
        foreach (var c in name)
        {
            // Splits before each capital but the first, so a run of capitals comes apart letter by
            // letter: XPDto gives "x p".
            if (char.IsUpper(c) && text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(char.ToLowerInvariant(c));
        }

        return text.ToString();
    }

    /// <summary>
    /// Goes by the first letter, except that words starting with "uni" take "a": "an item file" but
    /// "a unit file". The noun must be lower case and not empty, since its first character is read
    /// unchecked.
    /// </summary>
    internal static string WithArticle(string noun) =>
        ("aeiou".Contains(noun[0], StringComparison.Ordinal) && !noun.StartsWith("uni", StringComparison.Ordinal) ? "an " : "a ") + noun;

    /// <summary>
    /// Three words give "a, b and c", two give "a and b".
    /// </summary>
    internal static string JoinAnd(IReadOnlyList<string> words) => words.Count switch
    {
        0 => string.Empty,
        1 => words[0],
        _ => string.Join(", ", words.Take(words.Count - 1)) + " and " + words[^1],
    };

    /// <summary>
    /// The same joining for choices: "a, b or c".
    /// </summary>
    internal static string JoinOr(IReadOnlyList<string> words) => words.Count switch
    {
        0 => string.Empty,
        1 => words[0],
        _ => string.Join(", ", words.Take(words.Count - 1)) + " or " + words[^1],
    };

    private static string PlainReaderMessage(string message)
    {
        // Drop the reader's own "LineNumber: 3 | BytePositionInLine: 7." tail: the place is given in front.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // With no tail found, the whole message is kept. The replacements below match exact
        // wording, so a message phrased differently passes through unchanged.
        var text = (cut >= 0 ? message[..cut] : message).Trim();
        // Advice meant for programmers, not for whoever edits the file.
        text = text.Replace(" Change the reader options.", string.Empty, StringComparison.Ordinal)
            .Replace(" which is not supported in this mode", string.Empty, StringComparison.Ordinal);
        return text.EndsWith('.') ? text : text + ".";
    }

    /// <summary>
    /// Each phrase carries its own article so that it fits after "not" in the messages. True and
    /// false share one, as either stands for the same type.
    /// </summary>
    private static string TokenName(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "something else",
    };

    // Paths hold the file's own entry names, so they are quoted like any text of the file.
    private static string Name(string path) => path.Length == 0 ? "The file" : Quote(path, MaxQuotedPath);

    /// <summary>
    /// Every report of this class goes through here, which keeps the count that decides Check's
    /// result in step with what was reported.
    /// </summary>
    private void Problem(int offset, string message)
    {
        problems++;
        var (line, column) = lines.Locate(offset);
        check.Report(file, line, column, message);
    }

    /// <summary>
    /// Records the position before judging the value, so a wrong or null value still has a place.
    /// Null is dealt with here, and the methods it dispatches to therefore do not meet it.
    /// </summary>
    private void Value(ref Utf8JsonReader r, JsonTypeInfo info, string path, bool nullable)
    {
        var start = (int)r.TokenStartIndex;
        positions[path] = start;
        if (r.TokenType == JsonTokenType.Null)
        {
            if (!nullable)
            {
                Problem(start, $"{Name(path)} must not be null.");
            }

            return;
        }

        // The kind comes from the serializer's metadata. Whatever is not an object, list or
        // dictionary to it, including types with their own converter, is judged by Scalar.
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                ObjectValue(ref r, info, path);
                break;
            case JsonTypeInfoKind.Enumerable:
                ListValue(ref r, info, path);
                break;
            case JsonTypeInfoKind.Dictionary:
                MapValue(ref r, info, path);
                break;
            default:
                Scalar(ref r, info, path);
                break;
        }
    }

    private void ObjectValue(ref Utf8JsonReader r, JsonTypeInfo info, string path)
    {
        var start = (int)r.TokenStartIndex;
        var what = Describe(info.Type);
        if (r.TokenType != JsonTokenType.StartObject)
        {
            Problem(start, $"{Name(path)} must be {WithArticle(what)} object, not {TokenName(r.TokenType)}.");
            // Moves past the whole value if it is a list, so its entries are not mistaken for the
            // parent's fields; on a plain value it does nothing.
            r.Skip();
            return;
        }

        // Holds each name that was read, known or not, and serves both the test for repeats and
        // the one for missing fields.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unreadable = false;
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            var nameOffset = (int)r.TokenStartIndex;
            if (!TryText(ref r, "A field name", out var name))
            {
                // The name is lost but its value still has to be passed over, so that the loop
                // resumes at the next name.
                unreadable = true;
                r.Read();
                r.Skip();
                continue;
            }

            r.Read();
            var memberPath = JsonPaths.Member(path, name);
            // Only the first value of a repeated field is checked and keeps its position:
            // {"a":1,"a":"x"} reports the repeat and nothing about the second value.
            if (!seen.Add(name))
            {
                Problem(nameOffset, $"The field {Quote(name)} is given twice in this {what}.");
                r.Skip();
                continue;
            }

            // Applies to the root alone; in a nested object the same name goes through the normal
            // lookup below.
            if (path.Length == 0 && name == ContentSchema.SchemaMember)
            {
                // An editor's hint, not the game's data.
                if (r.TokenType != JsonTokenType.String)
                {
                    Problem((int)r.TokenStartIndex, $"'{name}' must be a string (the path or address of the file's schema), not {TokenName(r.TokenType)}.");
                }

                r.Skip();
                continue;
            }

            var property = FindProperty(info, name);
            if (property is null)
            {
                var known = info.Properties.Select(static p => p.Name).ToList();
                Problem(nameOffset, $"{Capitalise(WithArticle(what))} has no field {Quote(name)}; its fields are {JoinAnd(known)}.");
                r.Skip();
                continue;
            }

            // Whether null is allowed is a trait of the property, not of its type, so it is passed
            // along separately.
            Value(ref r, options.GetTypeInfo(property.PropertyType), memberPath, property.IsSetNullable);
        }

        // The field whose name could not be read may well be the one that seems to be missing.
        foreach (var property in unreadable ? [] : info.Properties)
        {
            // A field that is present with a wrong value counts as seen and is not also called
            // missing. A missing one has no place of its own, so the object's start is given.
            if (property.IsRequired && !seen.Contains(property.Name))
            {
                Problem(start, $"This {what} is missing the required field '{property.Name}'.");
            }
        }
    }

    private void ListValue(ref Utf8JsonReader r, JsonTypeInfo info, string path)
    {
        var start = (int)r.TokenStartIndex;
        if (r.TokenType != JsonTokenType.StartArray)
        {
            Problem(start, $"{Name(path)} must be a list, not {TokenName(r.TokenType)}.");
            r.Skip();
            return;
        }

        var element = options.GetTypeInfo(info.ElementType!);
        var index = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            var elementPath = JsonPaths.Element(path, index);
            // Handled here instead of in Value so that the message can name the entry; its
            // position is recorded all the same.
            if (r.TokenType == JsonTokenType.Null)
            {
                positions[elementPath] = (int)r.TokenStartIndex;
                Problem((int)r.TokenStartIndex, $"Entry {index} of {Name(path)} is null; remove it or fill it in.");
            }
            else
            {
                Value(ref r, element, elementPath, nullable: false);
            }

            // Null entries count too, so paths agree with the list's real indexes: in [1,null,3]
            // the last entry is 2.
            index++;
        }
    }

    /// <summary>
    /// Differs from ObjectValue in that any name is accepted and none is required; only repeats,
    /// unreadable names and the values themselves can be wrong.
    /// </summary>
    private void MapValue(ref Utf8JsonReader r, JsonTypeInfo info, string path)
    {
        var start = (int)r.TokenStartIndex;
        if (r.TokenType != JsonTokenType.StartObject)
        {
            Problem(start, $"{Name(path)} must be an object of named entries, not {TokenName(r.TokenType)}.");
            r.Skip();
            return;
        }

        var element = options.GetTypeInfo(info.ElementType!);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            var nameOffset = (int)r.TokenStartIndex;
            if (!TryText(ref r, "An entry name", out var name))
            {
                // Steps over the value of the unreadable name, leaving the reader ready for the
                // next entry.
                r.Read();
                r.Skip();
                continue;
            }

            r.Read();
            if (!seen.Add(name))
            {
                Problem(nameOffset, $"The entry {Quote(name)} is given twice.");
                r.Skip();
                continue;
            }

            Value(ref r, element, JsonPaths.Member(path, name), nullable: false);
        }
    }

    private void Scalar(ref Utf8JsonReader r, JsonTypeInfo info, string path)
    {
        var start = (int)r.TokenStartIndex;
        // Value has already dealt with null, so an optional int can be judged by the same rules as
        // an int.
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        var token = r.TokenType;
        string? wrong = null;
        // Reading the text here first also protects the GetString call in the enum branch, which
        // would otherwise throw on bytes that are not UTF-8.
        if (token == JsonTokenType.String && !TryText(ref r, Name(path), out _))
        {
            // Reported already; a name or text that cannot be read is wrong whatever it should be.
        }
        else if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            if (token == JsonTokenType.String)
            {
                var text = r.GetString();
                // The match is exact in case, so "chest" is refused where the name is Chest.
                if (!names.Contains(text, StringComparer.Ordinal))
                {
                    wrong = $"{Name(path)} must be one of {JoinOr(names)}, not {Quote(text)}.";
                }
            }
            else
            {
                wrong = $"{Name(path)} must be written by name (one of {JoinOr(names)}), not as {TokenName(token)}.";
            }
        }
        else if (type == typeof(string))
        {
            wrong = token == JsonTokenType.String ? null : $"{Name(path)} must be a string, not {TokenName(token)}.";
        }
        else if (type == typeof(bool))
        {
            wrong = token is JsonTokenType.True or JsonTokenType.False ? null : $"{Name(path)} must be true or false, not {TokenName(token)}.";
        }
        else if (type == typeof(int))
        {
            // TryGetInt32 fails for a fraction such as 1.5 and for a value out of range such as
            // 3000000000; both get the message with the limits.
            wrong = token == JsonTokenType.Number && r.TryGetInt32(out _) ? null
                : token == JsonTokenType.Number ? $"{Name(path)} must be a whole number between {int.MinValue.ToString(CultureInfo.InvariantCulture)} and {int.MaxValue.ToString(CultureInfo.InvariantCulture)}."
                : $"{Name(path)} must be a whole number, not {TokenName(token)}.";
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            // A double is held to the range of a float as well, so 1e39 is refused for either.
            // IsFinite catches a number that parses to infinity.
            wrong = token != JsonTokenType.Number ? $"{Name(path)} must be a number, not {TokenName(token)}."
                : r.TryGetSingle(out var f) && float.IsFinite(f) ? null
                : $"{Name(path)} is too large a number.";
        }
        else
        {
            // Anything else has a converter of its own (typed ids and the like): let it judge.
            var copy = r;
            // The reader is a struct, so the converter advances only the copy and r stays on the
            // value's first token for the Skip below.
            try
            {
                JsonSerializer.Deserialize(ref copy, info);
            }
            catch (JsonException e)
            {
                wrong = $"{Name(path)} {e.Message}";
            }
        }

        if (wrong is not null)
        {
            Problem(start, wrong);
        }

        // Matters when a list or object stands where a single value belongs: the reader has to
        // reach its end before the caller reads on.
        r.Skip();
    }

    /// <summary>The text of a string or field name; bytes that are not UTF-8 are reported at the token, not thrown.</summary>
    private bool TryText(ref Utf8JsonReader r, string what, out string text)
    {
        // Callers come here only on a string or a field name, the tokens whose text GetString can
        // return.
        try
        {
            text = r.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            Problem((int)r.TokenStartIndex, $"{what} holds bytes that are not UTF-8 text; save the file as UTF-8.");
            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// Names must match in case too, so "HP" does not find "hp". Null tells ObjectValue to report
    /// an unknown field.
    /// </summary>
    private static JsonPropertyInfo? FindProperty(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Changes the first character only, as in "An item file"; the text must not be empty.
    /// </summary>
    internal static string Capitalise(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
