using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class TutorialRunTests
{
    [Fact]
    public void TheHeroPlaysTheShippedTutorialToItsEndOnItsOwnAndTheEndAsksForHome()
    {
        using var t = new TestWorld(seed: 21);
        using var folder = new TempFolder();
        t.World.Storage = new Delve.Engine.Storage.GameStorage(folder.Path, t.World.Log);
        var content = GameContent.Load(t.World, ContentFolder.Default);
        GameScenes.Register(t.World);
        Assert.True(GameScene.ChooseDungeon(t.World, 0, out _));
        var tutorial = content.Assets.Active.dungeon!;
        t.World.LoadScene(GameScene.Name);
        t.Step();
        var generator = SceneManager.Generator!;
        var stages = new List<int>();
        generator.OnStageChanged += () => stages.Add(generator.StageIndex);
        var coins = 0;
        content.Assets.Account.OnGameCoinChanged += c => coins = c;

        t.RunUntil(() => tutorial.finished, maxFrames: 60 * 120);

        Assert.False(SceneManager.Player!.IsDead);
        Assert.Equal([1, 2], stages);
        Assert.Equal(generator.StageMax - 1, generator.StageIndex);
        Assert.True(coins > 0, "the hero picked up coins on the way");
        Assert.True(SceneManager.GameData!.Level > 0 || SceneManager.GameData.exp.Value > 0, "the hero gained experience");
        t.Step();
        Assert.Equal("Home", t.World.ActiveScene.Name);
        Assert.True(content.Assets.Account.coin > 0, "the run's coins joined the account at home");
    }
}
