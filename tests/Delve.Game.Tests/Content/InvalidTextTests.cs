/*
 * Puts one broken byte into a string value or a field name of a copied unit file and expects the
 * checker to report exactly one problem, at the line and column where that string starts.
 */
using System.Text;

namespace Delve.Game.Tests.Content;

public class InvalidTextTests
{
    public static TheoryData<string, string> Broken => new()
    {
        { "\"Enemy\"", "units/archer.json(4,14): 'faction' holds bytes that are not UTF-8 text; save the file as UTF-8." },
        { "\"faction\"", "units/archer.json(4,3): A field name holds bytes that are not UTF-8 text; save the file as UTF-8." },
        { "\"Archer\"", "units/archer.json(3,11): 'name' holds bytes that are not UTF-8 text; save the file as UTF-8." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABadByteInAnyStringIsReportedAtItsPlace(string token, string expected)
    {
        using var content = new ShippedCopy();
        var path = content.File("units/archer.json");
        // Edited as bytes, since writing a string would encode it as valid UTF-8. Index + 2 passes
        // the quote and the first letter: '"Enemy"' becomes '"E', 0xC3, 'nemy"', and 'n' cannot
        // continue the sequence.
        var bytes = File.ReadAllBytes(path).ToList();
        // A lone lead byte of a two-byte sequence, just inside the token's opening quote.
        bytes.Insert(IndexOf(bytes, Encoding.UTF8.GetBytes(token)) + 2, 0xC3);
        File.WriteAllBytes(path, [.. bytes]);
        Assert.Equal([expected], content.Problems());
    }

    /// <summary>
    /// Gives the first match and throws when the token is absent.
    /// </summary>
    private static int IndexOf(List<byte> haystack, byte[] needle) =>
        Enumerable.Range(0, haystack.Count - needle.Length).First(i => haystack.Skip(i).Take(needle.Length).SequenceEqual(needle));
}
