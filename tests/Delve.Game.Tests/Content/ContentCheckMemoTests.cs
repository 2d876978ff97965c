/*
 * Loads a private copy of the shipped content through a ContentCheckMemo and reads CheckedBefore
 * to learn whether the cross-file checks were skipped. A sound load leaves a record in the cache
 * folder, and the next load of the same bytes relies on it. The tests then change the content, lay
 * an overlay over it or spoil the memo's own file, and expect a full check again. Each test makes
 * its own content and cache folders, so no record passes between them.
 */
using Delve.Game.Content;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

/// <summary>A start skips the cross-file checks only for the very bytes it checked and found sound before.</summary>
public class ContentCheckMemoTests
{
    /// <summary>Changes the shape check lets through and only the cross-file checks catch.</summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "a dangling reference", "There is no unit with the id 999." },
        { "a file taken away", "There is no unit with the id 3." },
        { "a file added", "is already used at items/weapon-again.json" },
    };

    private static void Change(ShippedCopy content, string name)
    {
        switch (name)
        {
            case "a dangling reference":
                content.Set("arena.json", "placed[0].unit", "999");
                break;
            case "a file taken away":
                File.Delete(content.File("units/brute.json"));
                break;
            default:
                // Every id in the copy is now taken twice. '-' sorts before '.', so
                // weapon-again.json comes ahead of weapon.json, and the message names the copy as
                // the first user of the id.
                File.Copy(content.File("items/weapon.json"), content.File("items/weapon-again.json"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void SoundContentSkipsItsChecksAtTheNextReadAndAnyChangeIsCheckedInFull(string name, string problem)
    {
        using var content = new ShippedCopy();
        using var cache = new TempFolder();
        var memo = ContentCheckMemo.In(cache.Path);

        var first = ContentLoader.Load(content.Path, [], memo);
        var second = ContentLoader.Load(content.Path, [], memo);
        Assert.True(first.Ok && !first.CheckedBefore, name);
        Assert.True(second.Ok && second.CheckedBefore, name);
        Assert.Equal(first.Content.Files(ContentKinds.Units).Count, second.Content.Files(ContentKinds.Units).Count);

        Change(content, name);
        for (var read = 0; read < 2; read++)
        {
            // Bad content is never remembered: every read of it checks and says so.
            var changed = ContentLoader.Load(content.Path, [], memo);
            Assert.False(changed.CheckedBefore, name);
            Assert.Contains(changed.Problems, p => p.ToString().Contains(problem, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnOverlayIsPartOfWhatWasChecked()
    {
        using var content = new ShippedCopy();
        using var mod = new TempFolder();
        using var cache = new TempFolder();
        var memo = ContentCheckMemo.In(cache.Path);
        // This sound load has to come first: it leaves a record of the plain content, which the
        // load with the overlay must not match.
        Assert.True(ContentLoader.Load(content.Path, [], memo).Ok);

        Directory.CreateDirectory(mod.File("items"));
        File.Copy(content.File("items/weapon.json"), mod.File("items/weapon-again.json"));
        var laid = ContentLoader.Load(content.Path, [mod.Path], memo);
        Assert.False(laid.CheckedBefore);
        Assert.NotEmpty(laid.Problems);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("folder")]
    [InlineData("unwritable")]
    public void AMemoThatCannotBeReadOrWrittenOnlyCostsAFullCheck(string state)
    {
        using var content = new ShippedCopy();
        using var cache = new TempFolder();
        var memo = ContentCheckMemo.In(cache.Path);
        switch (state)
        {
            case "garbage":
                // The garbage matches no content, so read 0 checks in full and then replaces it
                // with a good record, which read 1 finds.
                File.WriteAllText(memo.Path, new string('x', 10_000));
                break;
            case "folder":
                Directory.CreateDirectory(memo.Path);
                break;
            default:
                // hero.json is a regular file, so no folder can be made beneath it and the memo
                // has nowhere to be written.
                memo = ContentCheckMemo.In(Path.Combine(content.File("hero.json"), "under-a-file"));
                break;
        }

        for (var read = 0; read < 2; read++)
        {
            var loaded = ContentLoader.Load(content.Path, [], memo);
            Assert.True(loaded.Ok);
            Assert.Equal(state == "garbage" && read == 1, loaded.CheckedBefore);
        }
    }
}
