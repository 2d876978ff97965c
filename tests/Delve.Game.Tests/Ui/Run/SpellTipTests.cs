/*
 * Checks when the spell tip appears: on hovering over a button, on holding it, and while the
 * tutorial prompts for the first spell. The tip's Showing property gives the spell on display, or
 * null when it is hidden. PlayerInput.Pointer places the pointer either down or up, which lets the
 * tests tell hovering from holding.
 */
using Delve.Game.Run;
using Delve.Game.Tests.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class SpellTipTests
{
    [Fact]
    public void RestingThePointerOnASpellButtonExplainsTheSpellAndMovingOffHidesIt()
    {
        using var screen = new RunScreen();
        var tip = screen.Ui.spellTip!;
        var button = screen.SpellButton(1);
        var spell = button.spell!;
        // The pointer is over the button but not down, so this is a hover and cannot cast.
        PlayerInput.Pointer(screen.Run.Test.Driver, button.button!.RectTransform.Rect.Center, false, RunWorld.Dt);
        screen.Step();

        Assert.Same(spell, tip.Showing);
        Assert.Equal(spell.Name + "  Lvl 1", tip.title!.Text);
        Assert.Equal(spell.Description, tip.description!.Text);
        Assert.StartsWith($"Mana {spell.ManaCost}", tip.facts!.Text, StringComparison.Ordinal);
        // Over its own button, inside the screen.
        var at = tip.rect!.Rect;
        Assert.True(at.Y > button.button.RectTransform.Rect.YMax && at.X >= 0f && at.XMax <= screen.World.ScreenWidth, $"the tip at {at}");

        // The middle of the screen at a height of 1500 is far above the buttons, which lie along
        // the bottom.
        PlayerInput.Pointer(screen.Run.Test.Driver, new System.Numerics.Vector2(screen.World.ScreenWidth / 2f, 1500f), false, RunWorld.Dt);
        screen.Step();
        Assert.Null(tip.Showing);
    }

    [Fact]
    public void HoldingASpellButtonShowsItsTipAndLettingGoDoesNotCast()
    {
        using var screen = new RunScreen();
        var button = screen.SpellButton(0);
        var casts = 0;
        button.OnPress += () => casts++;
        var at = button.button!.RectTransform.Rect.Center;
        var driver = screen.Run.Test.Driver;
        // Forty frames at 1/60 s are about 0.67 s, long enough for the press to count as a hold
        // and no longer as a tap.
        for (var i = 0; i < 40; i++)
        {
            PlayerInput.Pointer(driver, at, true, RunWorld.Dt);
        }

        Assert.True(button.button.IsHeld);
        Assert.Same(button.spell, screen.Ui.spellTip!.Showing);
        PlayerInput.Pointer(driver, at, false, RunWorld.Dt);
        Assert.Equal(0, casts);
        // A second proof that nothing was cast: no cooldown has started.
        Assert.Equal(0f, button.ImgCD!.FillAmount);

        // A tap still casts.
        screen.Tap(button);
        Assert.Equal(1, casts);
    }

    [Fact]
    public void TheTutorialsFirstSpellExplainsItselfWhileItIsPointedAt()
    {
        using var screen = new RunScreen(dungeon: 0);
        var tutorial = screen.World.ActiveScene.RootObjects.Single(static o => o.Name == "FPSUpdate").GetComponent<TutorialManager>()!;
        screen.RunUntil(() => tutorial.IsPrompting, 60 * 7);
        screen.Step();
        // No pointer has been placed in this test, so the tip comes from the tutorial's prompt
        // alone.
        Assert.Same(screen.SpellButton(0).spell, screen.Ui.spellTip!.Showing);
        screen.Tap(screen.SpellButton(0));
        screen.Step();
        Assert.False(tutorial.IsPrompting);
    }
}
