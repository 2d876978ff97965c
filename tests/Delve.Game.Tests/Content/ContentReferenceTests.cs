/*
 * Breaks links between content files, mostly in a copy of the shipped content, and checks which
 * problems the loader reports and which it holds back. The last test goes past the loader and
 * gives a running scene a name it does not know.
 */
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class ContentReferenceTests
{
    [Fact]
    public void DeletingAUnitTheArenaFightsIsCaughtByTheCheckNotByTheScene()
    {
        using var content = new ShippedCopy();
        File.Delete(content.File("units/brute.json"));
        // The arena and the floors whose enemy lines name it.
        var problems = content.Problems();
        Assert.All(problems, static p => Assert.Matches(@"^(arena\.json|floors/floor\d+\.json)\(\d+,\d+\): There is no unit with the id 3\.$", p));
        // Assert.All passes on an empty list, so this line also proves that something was
        // reported.
        Assert.Contains(problems, static p => p.StartsWith("arena.json(", StringComparison.Ordinal));
    }

    [Fact]
    public void RenumberingAUnitLeavesEveryReferenceToItsOldIdDangling()
    {
        // brute.json was unit 3 and arrow.json projectile 0; the files that refer to them are left
        // as they were.
        using var content = new ShippedCopy().Set("units/brute.json", "id", "33").Set("projectiles/arrow.json", "id", "7");
        Assert.Equal(
            [
                "There is no projectile with the id 0.",
                "There is no unit with the id 3.",
            ],
            content.Problems().Select(p => p[(p.IndexOf("): ", StringComparison.Ordinal) + 3)..]).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(content.Problems(), p => p.StartsWith("units/archer.json(", StringComparison.Ordinal));
    }

    [Fact]
    public void ReferencesIntoAKindWithABrokenFileStayQuiet()
    {
        using var content = new ShippedCopy();
        File.WriteAllText(content.File("units/brute.json"), "{");
        // With one unit file unreadable the known ids are incomplete, so reports of a missing unit
        // 3 would only be noise around the real problem.
        var problem = Assert.Single(content.Problems());
        Assert.StartsWith("units/brute.json(", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEnemyLineHoldsEnemiesOnly()
    {
        // Unit 0 exists, so the reference itself holds and only its side is wrong.
        using var content = new ShippedCopy().Set("arena.json", "enemies[2]", "0");
        Assert.Matches(@"^arena\.json\(\d+,\d+\): Unit 0 fights on the Player side, so it cannot stand in the enemy line\.$", Assert.Single(content.Problems()));
    }

    [Fact]
    public void ASetupNamingAnUnknownUnitLeavesItOutWithAnError()
    {
        using var t = new TestWorld();
        t.Expect(LogLevel.Error, "'Nobody'");
        new ContentBuilder().Unit(UnitContent.Unit(0, "Hero", faction: eFaction.Player)).Unit(UnitContent.Unit(1, "Grunt")).Install(t.World);
        t.World.RegisterScene("Test", w => ArenaScene.Build(w, new ArenaSetup { Enemies = ["Grunt", "Nobody", "Grunt"] }));
        t.World.LoadScene("Test");
        t.Step(1f / 60f);
        // Three names less the unknown one leave two; a name given twice makes two enemies.
        Assert.Equal(2, SceneManager.ActiveStage!.enemies.Count);
    }
}
