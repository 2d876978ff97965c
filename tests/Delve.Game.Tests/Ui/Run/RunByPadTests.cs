/*
 * Plays the run scene through gamepad and keyboard events and checks what they cast, open, focus
 * and close. RunScreen.Pad plugs the pad in on first use and waits until fresh windows take
 * presses, so a test that needs an early press goes through PlayerInputPad instead. Focus is
 * checked by the name of the focused object, and the key hints by the text on the spell buttons.
 */
using Delve.Engine.Input;
using Delve.Game.Run;

namespace Delve.Game.Tests.Ui.Run;

/// <summary>A run played with a gamepad through the input layer: spells, pause, the windows' focus.</summary>
public class RunByPadTests
{
    [Fact]
    public void TheFaceButtonsOtherThanAAndBCastTheSpellsAndTheHintsNameThemOnceThePadIsUsed()
    {
        using var screen = new RunScreen();
        var casts = new List<int>();
        screen.SpellButton(0).OnPress += () => casts.Add(0);
        screen.SpellButton(1).OnPress += () => casts.Add(1);
        Assert.Equal("1 Q", screen.SpellButton(0).tmpKey!.Text);

        // A presses and B goes back in windows: in the fight they cast nothing.
        screen.Pad(GamepadButton.A);
        screen.Pad(GamepadButton.B);
        Assert.Empty(casts);
        screen.Pad(GamepadButton.Y);
        screen.Pad(GamepadButton.X);
        // Y is pressed before X, so the order of the list shows which button casts which spell.
        Assert.Equal([1, 0], casts);
        Assert.Equal(("X", "Y"), (screen.SpellButton(0).tmpKey!.Text, screen.SpellButton(1).tmpKey!.Text));

        // The first spell is still on its cooldown from X: using the keyboard is enough to bring
        // its hint back, with no cast needed.
        screen.Key(Key.Digit1);
        Assert.Equal("1 Q", screen.SpellButton(0).tmpKey!.Text);
    }

    [Fact]
    public void StartPausesTheDPadAndAPressTheWindowsButtonsAndBResumes()
    {
        using var screen = new RunScreen();
        screen.Pad(GamepadButton.Start);
        Assert.True(screen.Pause.IsShown);
        Assert.True(screen.World.Mixer.Paused);
        Assert.Equal("Resume", screen.World.Interface.Focus?.GameObject.Name);
        Assert.True(screen.World.Interface.FocusShown);

        screen.Pad(GamepadButton.DPadDown);
        Assert.Equal("Try Again", screen.World.Interface.Focus?.GameObject.Name);
        screen.Pad(GamepadButton.DPadUp);
        screen.Pad(GamepadButton.B);
        Assert.False(screen.Pause.IsShown);
        Assert.Equal(1f, screen.TimeScale);

        // The keyboard walks the same window with the arrows and presses with Enter.
        screen.Key(Key.Escape);
        // Focus starts on Resume. The first press reaches Try Again and the third Options, which
        // is why two presses up from Options lead back to Try Again below.
        screen.Key(Key.Down);
        screen.Key(Key.Down);
        screen.Key(Key.Down);
        Assert.Equal("Options", screen.World.Interface.Focus?.GameObject.Name);
        screen.Key(Key.Enter);
        Assert.True(screen.Options.IsShown);
        // Start closes only the window on top: the options go and the pause window beneath stays.
        screen.Pad(GamepadButton.Start);
        Assert.False(screen.Options.IsShown);
        Assert.True(screen.Pause.IsShown);

        screen.Pad(GamepadButton.DPadUp);
        screen.Pad(GamepadButton.DPadUp);
        Assert.Equal("Try Again", screen.World.Interface.Focus?.GameObject.Name);
        screen.Pad(GamepadButton.A);
        screen.Step();
        Assert.False(screen.Pause.IsShown);
        Assert.False(screen.World.Mixer.Paused);
    }

    [Fact]
    public void TheDPadLightsAPerkCardAndATakesItOnlyOnceTheWindowHasBeenRead()
    {
        using var screen = new RunScreen();
        // Exactly the experience the current level asks for, which brings up the perk window
        // within the 70 frames allowed.
        SceneManager.GameData!.GainXP(SceneManager.GameData.exp.Max);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
        Assert.Equal(0, screen.Perks.Selected);

        // Pressed at once, A is held back with the window.
        Assert.False(screen.Perks.AcceptsPresses);
        PlayerInputPad(screen, GamepadButton.A);
        Assert.True(screen.Perks.IsShown);

        screen.Pad(GamepadButton.DPadDown);
        screen.Pad(GamepadButton.DPadDown);
        Assert.Equal(2, screen.Perks.Selected);
        Assert.True(screen.Perks.btns[2].imgSelected!.Enabled);
        // The perk cards light their own imgSelected, so the interface's focus mark stays hidden.
        Assert.False(screen.World.Interface.FocusShown);
        var offered = screen.Perks.btns[2].spell!;
        // Read before the press, because taking the card raises the rank of this same spell
        // object.
        var rank = offered.Rank;
        screen.Pad(GamepadButton.A);
        Assert.False(screen.Perks.IsShown);
        Assert.Equal(rank + 1, offered.Rank);
    }

    /// <summary>
    /// Plugs the pad in and presses at once, without the wait in RunScreen.Pad that would let the
    /// window's guard open first.
    /// </summary>
    private static void PlayerInputPad(RunScreen screen, GamepadButton button)
    {
        Testing.PlayerInput.PlugPad(screen.Run.Test.Driver, true, Delve.Game.Tests.Run.RunWorld.Dt);
        Testing.PlayerInput.Pad(screen.Run.Test.Driver, button, Delve.Game.Tests.Run.RunWorld.Dt);
    }
}
