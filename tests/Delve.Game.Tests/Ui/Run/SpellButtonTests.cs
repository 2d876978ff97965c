/*
 * Checks the row of spell buttons: what they show, when a tap or key casts, and how the cooldown
 * sweep and mana shade follow the spell. OnPress serves as the sign of a cast, since it is raised
 * only when the spell accepts. Most tests use RunScreen's two strikes, which cost 10 mana and cool
 * down for 3 s; the last loads the shipped content into a world of its own. LastUpdate marks the
 * end of the behaviours' updates, so that a cast can be placed within a frame.
 */
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Scenes;

namespace Delve.Game.Tests.Ui.Run;

public class SpellButtonTests
{
    [Fact]
    public void OneButtonPerHeroSpellInOrderShowsItsNameRankKeyAndShape()
    {
        using var screen = new RunScreen();
        Assert.Equal(2, screen.Ui.spellBtns.Length);
        var first = screen.SpellButton(0);
        Assert.Equal(("Strike10", "Lvl 1", "1 Q"), (first.tmpName!.Text, first.tmpRank!.Text, first.tmpKey!.Text));
        Assert.Equal(("Strike11", "2 W"), (screen.SpellButton(1).tmpName!.Text, screen.SpellButton(1).tmpKey!.Text));
        Assert.Equal(IconShape.Circle, first.ImgCD!.FillMask);
        // The button must show the spell's own icon object, not merely an equal one.
        Assert.Same(first.spell!.Icon, first.ImgIcon!.Icon);
        // Side by side along the bottom, first on the left.
        var a = first.button!.RectTransform.Rect;
        var b = screen.SpellButton(1).button!.RectTransform.Rect;
        Assert.True(a.XMax < b.X && a.Y == b.Y && a.Y < 400f, $"{a} then {b}");
    }

    [Fact]
    public void ATapCastsAndTheCooldownSweepEmptiesThenSnapsShutWhileARefusedTapRaisesNothing()
    {
        using var screen = new RunScreen();
        var button = screen.SpellButton(0);
        var presses = 0;
        button.OnPress += () => presses++;

        screen.Tap(button);
        Assert.Equal(1, presses);
        // 30 mana at the start less the strike's 10.
        Assert.Equal(20f, screen.Run.Player.Mana!.Value);
        // The cast came a frame before the release, so a frame's worth of the 3 s has run.
        Assert.InRange(button.ImgCD!.FillAmount, 0.98f, 1f);

        // The cooldown has barely begun, so this tap is refused and the count stays at 1.
        screen.Tap(button);
        Assert.Equal(1, presses);

        screen.Step(60);
        // One second of three has gone, which leaves about 0.67. The frames spent on the two taps
        // take a little more, hence the range.
        Assert.InRange(button.ImgCD.FillAmount, 0.6f, 0.7f);
        Assert.True(button.Enabled);
        // 3 s of cooldown: at 1/60 s a frame the fill passes under 0.01 a frame before the end and snaps to 0.
        screen.RunUntil(() => button.ImgCD.FillAmount == 0f, 200);
        Assert.True(button.spell!.Normal > 0f, "snapped while a hair of cooldown was left");
        // The button is enabled while the sweep runs and switches itself off once the fill is 0.
        Assert.False(button.Enabled);

        // The fill reaches 0 while a trace of cooldown is left, so a few frames must pass before
        // the spell accepts Q.
        screen.Step(5);
        screen.Key(Key.Q);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void ATapAndItsKeyCastAtTheSamePointOfTheFrame()
    {
        using var screen = new RunScreen();
        var button = screen.SpellButton(0);
        var journal = new List<string>();
        button.OnPress += () => journal.Add("cast");
        screen.World.CreateObject("last").AddComponent<LastUpdate>().Journal = journal;
        var centre = button.button!.RectTransform.Rect.Center;

        // Queues the input, empties the journal, runs one frame and returns what was noted in it.
        // The result is a copy because the next call clears the same journal.
        List<string> FrameOf(bool down, Key key = Key.None)
        {
            screen.World.Input.Pointer(centre, down);
            if (key != Key.None)
            {
                screen.World.Input.KeyPressed(key);
            }

            journal.Clear();
            screen.Step();
            return [.. journal];
        }

        // Only the frame of the release matters, since a tap casts when the pointer lets go.
        FrameOf(down: true);
        var tap = FrameOf(down: false);
        // The key would be refused during the tap's cooldown, so the wait is for the spell's own
        // value and not for the fill, which snaps shut earlier.
        screen.RunUntil(() => button.spell!.Normal == 0f, 400);
        var key = FrameOf(down: false, Key.Q);

        // The cast comes after the last behaviour's update, for the tap and the key alike.
        Assert.Equal(["update", "cast"], tap);
        Assert.Equal(tap, key);
    }

    [Fact]
    public void TheManaShadeMovesOnlyWithManaAndTheSpellItselfRefusesTheCast()
    {
        using var screen = new RunScreen();
        var button = screen.SpellButton(0);
        var mana = screen.Run.Player.Mana!;
        var presses = 0;
        button.OnPress += () => presses++;
        Assert.False(button.ImgDisable!.Enabled);

        // 5 is less than the strike's cost of 10, and setting the value is a mana change, so the
        // shade comes on without a frame being run.
        mana.Value = 5f;
        Assert.True(button.ImgDisable.Enabled);
        screen.Key(Key.Digit1);
        Assert.Equal((0, 5f), (presses, mana.Value));

        // Made free behind the button's back: the cast goes through under the shade, and the payment
        // (a mana change, if of nothing) is what lifts it.
        button.spell!.Data.manaCost = 0;
        Assert.True(button.ImgDisable.Enabled);
        screen.Key(Key.Digit1);
        Assert.Equal(1, presses);
        Assert.False(button.ImgDisable.Enabled);
    }

    [Fact]
    public void TheShippedHeroGetsFourButtonsWithSmiteFirst()
    {
        using var t = new Testing.TestWorld(seed: 2);
        using var folder = new Testing.TempFolder();
        // Storage points at a temporary folder, so the test neither reads nor writes a player's
        // saves. Content and scenes have to be in place before the dungeon is chosen and the scene
        // loaded.
        t.World.Storage = new Engine.Storage.GameStorage(folder.Path, t.World.Log);
        Game.Content.GameContent.Load(t.World, Game.Content.ContentFolder.Default);
        GameScenes.Register(t.World);
        Assert.True(GameScene.ChooseDungeon(t.World, 1, out _));
        t.World.LoadScene(GameScene.Name);
        t.Run(2);

        var buttons = Delve.Game.Ui.Run.UIManager.me!.spellBtns;
        Assert.Equal(4, buttons.Length);
        Assert.Equal("Smite", buttons[0].tmpName!.Text);
        Assert.All(buttons, b => Assert.NotNull(b.ImgCD!.FillMask));
    }
}

/// <summary>Notes its update after every other behaviour's in the frame.</summary>
[Delve.Engine.RunOrder(1_000_000)]
internal sealed class LastUpdate : Delve.Engine.Behaviour
{
    /// <summary>
    /// Shared with the test's OnPress handler, so the order of entries is the order of events.
    /// Nothing is noted while it is null.
    /// </summary>
    public List<string>? Journal { get; set; }

    protected override void Update() => Journal?.Add("update");
}
