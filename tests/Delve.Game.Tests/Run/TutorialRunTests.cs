/*
 * Plays the shipped first dungeon from its opening frame back to the home scene, acting only by
 * taps on buttons, in a seeded world with a temporary storage folder. The test loops over Play,
 * which looks at the spell prompt and the perk window and either taps one button or lets a frame
 * pass. Two ref counters carry what Play saw back to the test. Once the dungeon's finished flag is
 * set, the test checks the stages, coins and experience gained and leaves through the results
 * window.
 */
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class TutorialRunTests
{
    /// <summary>What a player does in a frame: casts the first spell when the finger shows, takes the first perk when offered.</summary>
    private static void Play(TestWorld t, TutorialManager tutorial, ref int pointed, ref int perks)
    {
        var perkWindow = UIManager.me!.perks!;
        Button? target = null;
        // The prompt is looked at first, so if both were up the spell would be tapped and the perk
        // would wait for a later turn.
        if (tutorial.IsPrompting)
        {
            // Counts turns on which the prompt was up, not casts, so a total of 1 means that a
            // single tap was enough to end it.
            pointed++;
            target = UIManager.GetSpellBtn(0)!.button;
        }
        else if (perkWindow.IsShown)
        {
            perks++;
            target = perkWindow.btns[0].button;
        }

        if (target is null)
        {
            t.Step();
            return;
        }

        PlayerInput.Tap(t.Driver, target.RectTransform.Rect.Center, 1f / 60f);
    }

    [Fact]
    public void APlayerLearnsTheFirstSpellAndTheHeroFinishesTheShippedTutorialAndGoesHome()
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
        // Subscribed after the first step, so the list holds only later changes: 1 and 2 follow
        // the starting stage.
        generator.OnStageChanged += () => stages.Add(generator.StageIndex);
        var coins = 0;
        content.Assets.Account.OnGameCoinChanged += c => coins = c;

        var manager = t.World.ActiveScene.RootObjects.Single(static o => o.Name == "FPSUpdate").GetComponent<TutorialManager>()!;
        int pointed = 0, perks = 0;
        // Bounded at 9000 turns, so a hero who gets stuck fails the assertion below instead of
        // hanging the run.
        for (var frame = 0; frame < 60 * 150 && !tutorial.finished; frame++)
        {
            Play(t, manager, ref pointed, ref perks);
        }

        Assert.True(tutorial.finished, "the tutorial was not finished in time");
        Assert.Equal(1, pointed);

        Assert.False(SceneManager.Player!.IsDead);
        Assert.Equal([1, 2], stages);
        Assert.Equal(generator.StageMax - 1, generator.StageIndex);
        Assert.True(coins > 0, "the hero picked up coins on the way");
        Assert.True(SceneManager.GameData!.Level > 0 || SceneManager.GameData.exp.Value > 0, "the hero gained experience");
        // The tutorial ends as every cleared dungeon does: its results, and home from there.
        var result = UIManager.me!.resultWindow!;
        Assert.True(result.IsUp);
        // The button must be both shown and no longer guarded before the tap, or the tap would
        // come too early to count.
        t.RunUntil(() => result.IsShown && !result.homeBtn!.IsGuarded, 200, 1f / 60f);
        Assert.True(int.Parse(result.results!.coins!.Text, System.Globalization.CultureInfo.CurrentCulture) > 0);
        PlayerInput.Tap(t.Driver, result.homeBtn!.RectTransform.Rect.Center, 1f / 60f);
        t.Step();
        Assert.Equal("Home", t.World.ActiveScene.Name);
        Assert.True(content.Assets.Account.coin > 0, "the run's coins joined the account at home");
    }
}
