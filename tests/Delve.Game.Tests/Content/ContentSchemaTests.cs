/*
 * Checks the shipped content files against their kinds' JSON Schemas with an independent
 * validator, then checks that the schemas and the content checker agree on broken files. Evaluate
 * picks the schema by the first segment of a relative path and gives the validator's results,
 * which Why turns into a failure message. The tests that break something edit a ShippedCopy first,
 * then ask the checker through Problems and the schema through Evaluate about the same edited
 * file.
 */
using System.Text.Json;
using Delve.Game.Content;
using Json.Schema;

namespace Delve.Game.Tests.Content;

/// <summary>The content's JSON Schemas, held to an independent validator against the shipped files and against the checker.</summary>
public class ContentSchemaTests
{
    /// <summary>
    /// Keyed by the first segment of a path: 'items/head.json' looks up 'items', while the root
    /// file 'home.json' looks up its own name. A file of no known kind fails with a
    /// KeyNotFoundException. Each schema is built with a registry of its own, so it cannot meet
    /// another's registration.
    /// </summary>
    private static readonly Dictionary<string, JsonSchema> Schemas = ContentSchema.All().ToDictionary(
        static s => s.Kind.Location,
        static s => JsonSchema.FromText(ContentSchema.Text(s.Schema), new BuildOptions { SchemaRegistry = new SchemaRegistry() }));

    /// <summary>The kind a file of the content folder belongs to, by its place.</summary>
    private static JsonSchema SchemaOf(string relative) => Schemas[relative.Split('/')[0]];

    private static EvaluationResults Evaluate(string relative, string text)
    {
        using var document = JsonDocument.Parse(text);
        // The list format lays the details out flat, so Why has to read one level only.
        return SchemaOf(relative).Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    private static string Why(EvaluationResults results) =>
        string.Join("; ", (results.Details ?? []).Where(static d => d.Errors is { Count: > 0 }).SelectMany(static d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")));

    [Fact]
    public void EveryShippedFileValidatesAgainstItsKindsSchema()
    {
        var files = Directory.GetFiles(ContentFolder.Default, "*.json", SearchOption.AllDirectories);
        // Guards against a wrong or empty folder, over which the loop below would pass without
        // checking anything.
        Assert.True(files.Length > 50);
        foreach (var file in files)
        {
            // Windows gives 'items\head.json', but SchemaOf splits on '/'.
            var relative = Path.GetRelativePath(ContentFolder.Default, file).Replace('\\', '/');
            var results = Evaluate(relative, File.ReadAllText(file));
            Assert.True(results.IsValid, $"{relative}: {Why(results)}");
        }

        Assert.Equal(ContentKinds.All.Count, Schemas.Count);
    }

    /// <summary>
    /// The third value is raw JSON, so a string carries its own quotes: "high" is text while 101 is
    /// a number. Only the checker's wording is compared; from the schema a refusal is enough.
    /// </summary>
    [Theory]
    [InlineData("items/head.json", "items[0].level", "101", "must lie between 0 and 100")]
    [InlineData("items/head.json", "items[0].level", "\"high\"", "must be a whole number")]
    [InlineData("items/head.json", "items[0].rarity", "\"Shiny\"", "must be one of")]
    [InlineData("items/head.json", "items[0].rarity", "2", "must be written by name")]
    [InlineData("items/head.json", "items[0].colour", "\"red\"", "has no field 'colour'")]
    [InlineData("items/head.json", "items[0].id", "-1", "must not be negative")]
    [InlineData("items/head.json", "items[0].baseModifiers", "[null]", "is null")]
    [InlineData("items/head.json", "items", "null", "must not be null")]
    [InlineData("units/archer.json", "size", "0", "must be above 0")]
    [InlineData("units/archer.json", "stats.critChance", "true", "must be a number")]
    [InlineData("home.json", "currencySteps", "1000.5", "must be above 0 and at most 1000")]
    [InlineData("hero.json", "$schema", "3", "'$schema' must be a string")]
    public void WhatTheCheckerRefusesForShapeOrRangeTheSchemaRefusesToo(string file, string path, string json, string problem)
    {
        using var copy = new ShippedCopy();
        copy.Set(file, path, json);

        Assert.Contains(copy.Problems(), p => p.Contains(problem, StringComparison.Ordinal));
        Assert.False(Evaluate(file, File.ReadAllText(copy.File(file))).IsValid);
    }

    [Theory]
    [InlineData("items/head.json", "items[0].icon", "is missing the required field 'icon'")]
    [InlineData("hero.json", "stats", "is missing the required field 'stats'")]
    public void AMissingRequiredFieldIsRefusedByBoth(string file, string path, string problem)
    {
        using var copy = new ShippedCopy();
        copy.Remove(file, path);

        Assert.Contains(copy.Problems(), p => p.Contains(problem, StringComparison.Ordinal));
        Assert.False(Evaluate(file, File.ReadAllText(copy.File(file))).IsValid);
    }

    [Fact]
    public void AFileMayNameItsSchemaAndStillLoadsAsBefore()
    {
        using var copy = new ShippedCopy();
        copy.Set("hero.json", "$schema", "\"../schema/hero.schema.json\"");
        // Cut and joined as text so that the new member stands last: '{ "a": 1 }' loses its brace
        // and becomes '{ "a": 1 , "$schema": "x.json" }'.
        var text = File.ReadAllText(copy.File("items/head.json"));
        // As the last member too, where the comma before it goes with it.
        File.WriteAllText(copy.File("items/head.json"), text.TrimEnd()[..^1] + ", \"$schema\": \"x.json\" }");

        Assert.Empty(copy.Problems());
        Assert.True(Evaluate("hero.json", File.ReadAllText(copy.File("hero.json"))).IsValid);
    }
}
