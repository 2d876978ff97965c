using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Delve.Game.Content;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

/// <summary>A copy of the shipped content in a temporary folder, to break one thing in and check.</summary>
internal sealed partial class ShippedCopy : IDisposable
{
    private readonly TempFolder folder = new();

    public ShippedCopy()
    {
        foreach (var file in Directory.GetFiles(ContentFolder.Default, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(folder.Path, System.IO.Path.GetRelativePath(ContentFolder.Default, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target);
        }
    }

    public string Path => folder.Path;

    public string File(string relative) => folder.File(relative);

    /// <summary>Puts a value, written as JSON, at a path such as animator.clips[2].length of one file.</summary>
    public ShippedCopy Set(string relative, string path, string json)
    {
        var file = File(relative);
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file))!;
        var (node, last) = Parent(root, path);
        var value = JsonNode.Parse(json);
        if (last.StartsWith('['))
        {
            node[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else
        {
            node[last] = value;
        }

        System.IO.File.WriteAllText(file, root.ToJsonString());
        return this;
    }

    /// <summary>Takes the member at a path such as items[0].icon out of one file.</summary>
    public ShippedCopy Remove(string relative, string path)
    {
        var file = File(relative);
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file))!;
        var (node, last) = Parent(root, path);
        node.AsObject().Remove(last);
        System.IO.File.WriteAllText(file, root.ToJsonString());
        return this;
    }

    /// <summary>The node that holds the last step of a path, and that step.</summary>
    private static (JsonNode Node, string Last) Parent(JsonNode root, string path)
    {
        var steps = Step().Matches(path).Select(m => m.Value).ToList();
        var node = root;
        foreach (var step in steps.Take(steps.Count - 1))
        {
            node = step.StartsWith('[') ? node[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[step]!;
        }

        return (node, steps[^1]);
    }

    public IReadOnlyList<string> Problems() => [.. ContentLoader.Load(Path).Problems.Select(p => p.ToString())];

    public void Dispose() => folder.Dispose();

    [GeneratedRegex(@"[^.\[]+|\[\d+\]")]
    private static partial Regex Step();
}
