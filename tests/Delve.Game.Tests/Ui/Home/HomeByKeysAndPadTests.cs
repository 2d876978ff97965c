using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Testing;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Ui.Home;

/// <summary>Home played with the keyboard alone and with a gamepad alone, through the input layer.</summary>
public class HomeByKeysAndPadTests
{
    /// <summary>Two helmets and a ring to choose from, and the coins for all of it.</summary>
    private static HomeScreen Home() => new HomeScreen(static c => c
            .Account(coin: 5000)
            .Item(1, eSlotType.Head, eRarity.Poor, 0, Plus(eStatType.Health, 3f))
            .Item(2, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 5f))
            .Item(3, eSlotType.Neck, eRarity.Poor, 0, Plus(eStatType.Mana, 3f)))
        .PastTutorial()
        .Open();

    private static string Hint(HomeScreen home, string widget) => home.Widget(widget).GetComponentsInChildren<DeviceHint>()[0].Text;

    /// <summary>What one device does at home: open the hero panel, walk to a slot, open it, pick the second item, craft, equip, upgrade, close.</summary>
    public static TheoryData<InputDevice> Devices => [InputDevice.Keyboard, InputDevice.Gamepad];

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheHeroPanelAndTheItemWindowAreWalkedAndUsedByOneDevice(InputDevice device)
    {
        using var home = Home();
        var keys = device == InputDevice.Keyboard;
        void Do(Key key, GamepadButton pad)
        {
            if (keys)
            {
                home.Key(key);
            }
            else
            {
                home.Pad(pad);
            }
        }

        Do(Key.Tab, GamepadButton.RightTrigger);
        Assert.False(home.Ui.DungeonsShown);
        Assert.Equal("Head Slot", home.Focus);
        Do(Key.Right, GamepadButton.DPadRight);
        Assert.Equal("Neck Slot", home.Focus);
        Do(Key.Left, GamepadButton.DPadLeft);
        Assert.True(home.World.Interface.FocusShown);

        Do(Key.Enter, GamepadButton.A);
        var window = home.Window;
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("Item 0", home.Focus);
        // Moving to the next item chooses it, as a tap would.
        Do(Key.Right, GamepadButton.DPadRight);
        Assert.Equal(2, window.selected!.Item!.Id);

        var coins = home.Account.Coin;
        Do(Key.C, GamepadButton.X);
        var helmet = home.Hero.GetItemById(2)!;
        Assert.True(helmet.Crafted);
        Assert.True(home.Account.Coin < coins);
        Do(Key.E, GamepadButton.Y);
        Assert.True(helmet.Equipped);
        Assert.Equal(keys ? "U" : "X", Hint(home, "Upgrade"));
        var rank = helmet.Rank;
        Do(Key.U, GamepadButton.X);
        Assert.Equal(rank + 1, helmet.Rank);

        Do(Key.Escape, GamepadButton.B);
        Assert.False(window.GameObject.ActiveSelf);
        // The focus comes back to the slot the window was opened from.
        Assert.Equal("Head Slot", home.Focus);
        // Tab, or B on the hero panel, goes back to the dungeons.
        Do(Key.Tab, GamepadButton.B);
        Assert.True(home.Ui.DungeonsShown);
        Assert.Equal("Play", home.Focus);
    }

    [Fact]
    public void TheGamepadsBumpersMoveTheRowItsDPadTheFocusAndAPlays()
    {
        using var home = Home();
        home.Dungeons[1].finished = true;
        home.Pad(GamepadButton.RightTrigger);
        Assert.False(home.Ui.DungeonsShown);
        home.Pad(GamepadButton.LeftTrigger);
        Assert.True(home.Ui.DungeonsShown);

        home.Pad(GamepadButton.RightBumper);
        Assert.Equal(1, home.Slider.index);
        home.Pad(GamepadButton.LeftBumper);
        Assert.Equal(0, home.Slider.index);
        home.Pad(GamepadButton.DPadDown);
        Assert.Equal("Dungeons Tab", home.Focus);
        home.Pad(GamepadButton.DPadUp);
        Assert.Equal("Play", home.Focus);

        home.Pad(GamepadButton.A);
        Assert.Equal(HomeManager.GameScene, home.World.ActiveScene.Name);
    }

    [Fact]
    public void ButtonHintsFollowTheDeviceInTheHandsAndAPadPluggedInOrOutIsTakenUpOrDroppedAtOnce()
    {
        using var home = Home();
        Assert.Equal(("D", "Tab", "O"), (Hint(home, "Next"), Hint(home, "Hero Tab"), Hint(home, "Options Button")));

        home.Pad(GamepadButton.DPadDown);
        Assert.Equal(("RB", "RT", "Start"), (Hint(home, "Next"), Hint(home, "Hero Tab"), Hint(home, "Options Button")));

        // Pulled out with the d-pad held: nothing stays pressed, and the hints go back to the keys.
        home.World.Input.PadDown(GamepadButton.DPadUp);
        home.Step();
        PlayerInput.PlugPad(home.T.Driver, false, HomeScreen.Frame);
        Assert.False(home.World.Gamepad.IsDown(GamepadButton.DPadUp));
        Assert.Equal("D", Hint(home, "Next"));
        Assert.False(home.World.Interface.FocusShown);
        var focus = home.Focus;
        home.Step(60);
        Assert.Equal(focus, home.Focus);

        // Plugged in again mid-game, it plays at once.
        home.Pad(GamepadButton.RightBumper);
        Assert.Equal(1, home.Slider.index);
        Assert.Equal("RB", Hint(home, "Next"));
        home.Key(Key.Left);
        Assert.Equal("D", Hint(home, "Next"));
    }

    [Fact]
    public void ALockedSlotReachedByKeysOnlyNamesTheLevelItNeeds()
    {
        using var culture = new PinnedCulture(string.Empty);
        using var home = new HomeScreen(static c => c.Home(h => h.slots.Single(s => s.slotType == eSlotType.Neck).requireLevel = 5).Item(1, eSlotType.Neck))
            .PastTutorial()
            .WithSave(new SaveData { heroes = [new SHero(0, 3, 0f, [])], finishedDungeons = [new SDungeon(0)] })
            .Open();
        home.Key(Key.Tab);
        home.Key(Key.Right);
        Assert.Equal("Neck Slot", home.Focus);

        home.Key(Key.Enter);

        Assert.False(home.Window.GameObject.ActiveSelf);
        Assert.Equal("Requires level 5!", Assert.Single(home.Ui.GetComponentsInChildren<Delve.Game.Ui.Run.HUD2dTmp>()).textTmp!.Text);
    }
}
