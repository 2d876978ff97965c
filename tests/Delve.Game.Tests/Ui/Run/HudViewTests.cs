/*
 * Checks what the run's display shows for hits, messages, floor progress, experience and mana.
 * Tests that need a live run build a RunScreen, change the run through UIManager, SceneManager or
 * the hero, and read the widgets back. The message and floor counter tests build their own widgets
 * in a bare TestWorld, and the stage bar's rule is called directly with plain numbers.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Ui.Run;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class HudViewTests
{
    /// <summary>
    /// Halves go to the even neighbour: 12.5 shows 12 and 13.5 shows 14, where rounding up would
    /// give 13 and 14. The last row expects no label at all, so its colour is not looked at.
    /// </summary>
    public static TheoryData<eHitType, bool, float, string?, string> Hits => new()
    {
        // type, on the player, armour pass: the number shown (none), in which colour
        { eHitType.Heal, true, 12.5f, "12", "heal" },
        { eHitType.Heal, false, 13.5f, "14", "heal" },
        { eHitType.Magic, true, 7.4f, "7", "magic" },
        { eHitType.Physical, false, 30.6f, "31", "melee" },
        { eHitType.Physical, true, 30f, null, string.Empty },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void HitNumbersRoundHalvesToEvenInTheirTypesColourAndPhysicalHitsOnTheHeroShowNothing(eHitType type, bool onPlayer, float pass, string? text, string colour)
    {
        using var screen = new RunScreen();
        var target = onPlayer ? screen.Run.Player : SceneManager.ActiveStage!.enemies[0];
        UIManager.OnHit(new HitEvent(target, pass, type, isCrit: false) { armorPass = pass });

        var labels = screen.Ui.hudsParent!.GetComponentsInChildren<Label>();
        if (text is null)
        {
            Assert.Empty(labels);
            return;
        }

        var ui = screen.Ui;
        // Any name other than heal and magic falls through to the melee colour, so a misspelt name
        // in a row would be compared with meleeHit.
        var expected = colour switch { "heal" => ui.healHit, "magic" => ui.magicHit, _ => ui.meleeHit };
        Assert.Equal(text, Assert.Single(labels).Text);
        Assert.Equal(expected, labels[0].Color);
    }

    [Fact]
    public void ACriticalHitPopsWithItsOwnClipAndShakesTheCamera()
    {
        using var screen = new RunScreen();
        var shake = Camera.Main!.GetComponent<ClipPlayer>()!;
        // The camera's clip must be still before the hit, or finding it playing afterwards would
        // prove nothing.
        Assert.False(shake.IsPlaying);
        UIManager.OnHit(new HitEvent(SceneManager.ActiveStage!.enemies[0], 40f, eHitType.Physical, isCrit: true) { armorPass = 40f });

        var text = screen.Ui.hudsParent!.GetComponentsInChildren<HUD2dTmp>().Single();
        Assert.True(text.anim!.IsPlaying);
        Assert.Equal("TextCrit", text.anim.CurrentClip);
        Assert.True(shake.IsPlaying);
    }

    [Fact]
    public void AScreenMessageStartsAtTheWholeHalvesOfAnOddScreen()
    {
        using var t = new TestWorld(screenWidth: 1081, screenHeight: 1920);
        var template = new Template<HUD2dTmp>("Message", root =>
        {
            root.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 80f));
            root.AddComponent<Label>();
            root.AddComponent(new HUD2dTmp { offsetY = 100f, horizontal = 0f, height = 200f, lifeTime = 1f });
        });
        var message = template.Instantiate(t.World, Vector3.Zero, Quaternion.Identity);
        message.SetData("Saved");

        // Half of 1081 is 540.5, cut to 540. Half of 1920 is 960, and offsetY lifts it to 1060.
        // The end point adds the height: 1060 + 200 = 1260.
        Assert.Equal(new Vector2(540f, 1060f), message.rect!.Position);
        Assert.Equal(new Vector3(540f, 1260f, 0f), message.endPos);
    }

    /// <summary>
    /// The fill is (current + 1) / (max - 1), held at 1: stage 2 of 5 gives 3 / 4 = 0.75, and stage
    /// 4 of 5 would give 5 / 4 but stays at 1. A floor of one stage would divide by zero and shows
    /// an empty bar instead.
    /// </summary>
    [Theory]
    // stage index, stage count: the bar's fill
    [InlineData(0, 5, 0.25f)]
    [InlineData(2, 5, 0.75f)]
    [InlineData(3, 5, 1f)]
    [InlineData(4, 5, 1f)]
    [InlineData(0, 2, 1f)]
    [InlineData(0, 1, 0f)]
    public void TheStageBarCountsAgainstOneStageLessThanTheFloorHas(int current, int max, float fill) =>
        Assert.Equal(fill, UIFloorProgressView.StageFill(current, max), 4);

    [Fact]
    public void TheFloorCounterCountsFromOne()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("Floor");
        var view = o.AddComponent(new UIFloorProgressView { text = o.AddComponent<Label>() });
        // The floor index counts from zero while the text counts from one, so index 4 of 5 is the
        // last floor.
        view.SetFloor(0, 5);
        Assert.Equal("1/5", view.text!.Text);
        view.SetFloor(4, 5);
        Assert.Equal("5/5", view.text.Text);
    }

    [Fact]
    public void TheFloorCounterAndStageBarFollowTheRun()
    {
        using var screen = new RunScreen(rooms: 3);
        var view = screen.Ui.floorProgressView!;
        Assert.Equal("1/1", view.text!.Text);
        // Three rooms leave two steps to fill: the first stage gives 1 / 2, the next 2 / 2.
        Assert.Equal(0.5f, view.fill!.FillAmount);
        SceneManager.NextStage();
        Assert.Equal(1f, view.fill.FillAmount);
    }

    [Fact]
    public void TheExperienceBarEasesUpAndDropsAtOnceAfterALevelUp()
    {
        // The culture is pinned because the expected text "90.9/101" holds a decimal point, which
        // other cultures write as a comma.
        using var culture = new PinnedCulture(string.Empty);
        using var screen = new RunScreen();
        var bar = screen.Ui.xpBar!;
        var data = SceneManager.GameData!;
        Assert.Equal(("Lvl 0", "0/101"), (bar.tmpLevel!.Text, bar.tmpXp!.Text));

        data.GainXP(90.9f);
        Assert.Equal("90.9/101", bar.tmpXp.Text);
        screen.Step();
        // The target is 90.9 / 101 = 0.9, so a low fill after one step shows that the bar eases
        // towards it. Once it arrives, the bar is expected to have switched itself off.
        Assert.InRange(bar.imgBar!.FillAmount, 0.05f, 0.2f);
        screen.Step(60);
        Assert.Equal(0.9f, bar.imgBar.FillAmount, 3);
        Assert.False(bar.Enabled);

        // 90.9 + 20.2 = 111.1 passes the 101 needed and carries 10.1 into the next level, about a
        // tenth of the bar. One step is enough here: the fall is not eased.
        data.GainXP(20.2f);
        screen.Step();
        Assert.Equal("Lvl 1", bar.tmpLevel.Text);
        Assert.Equal(data.exp.Normal, bar.imgBar.FillAmount, 5);
        Assert.InRange(bar.imgBar.FillAmount, 0.09f, 0.11f);
    }

    [Fact]
    public void TheManaBarShowsTheHerosShareOfMana()
    {
        using var screen = new RunScreen();
        var fill = screen.Ui.manaBar!.imgBar!;
        Assert.Equal(1f, fill.FillAmount);
        // The hero's full mana is 30, so 12 fills 12 / 30 = 0.4 of the bar. No step is run between
        // the change and the check: the bar must follow the value at once.
        screen.Run.Player.Mana!.Value = 12f;
        Assert.Equal(0.4f, fill.FillAmount, 4);
    }
}
