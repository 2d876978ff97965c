using Delve.Engine.Input;

namespace Delve.Engine.Tests.Input;

public class KeyboardTests
{
    /// <summary>What each frame sees: the host starts the frame, reports the queued presses, then the key states.</summary>
    private static List<bool> Frames(Keyboard keyboard, params (Key[] Presses, bool Down)[] frames)
    {
        var seen = new List<bool>();
        foreach (var (presses, isDown) in frames)
        {
            keyboard.NextFrame();
            foreach (var k in presses)
            {
                keyboard.Press(k);
            }

            keyboard.Feed(Key.Enter, isDown);
            seen.Add(keyboard.WasPressed(Key.Enter));
        }

        return seen;
    }

    [Fact]
    public void TheListsHostsPollHoldEveryNamedKeyButtonAndAxis()
    {
        // The lists are counted out to the last member: a member added after it must not be left unpolled.
        Assert.Equal(Enum.GetValues<Key>().Where(static k => k != Key.None), Keyboard.AllKeys);
        Assert.Equal(Enum.GetValues<GamepadButton>().Where(static b => b != GamepadButton.None), Gamepad.AllButtons);
        Assert.Equal(Enum.GetValues<GamepadAxis>(), Gamepad.AllAxes);
    }

    [Fact]
    public void EveryPressCountsOnceEvenWhenItWasLetGoBeforeTheFrame()
    {
        // A tap whose press and release both fell between two frames.
        Assert.Equal([true, false], Frames(new Keyboard(), ([Key.Enter], false), ([], false)));
        // A press held across frames, reported by the queue and by the state: one press.
        Assert.Equal([true, false, false], Frames(new Keyboard(), ([Key.Enter], true), ([], true), ([], false)));
        // Two taps before one frame: one in that frame, one in the next.
        Assert.Equal([true, true, false], Frames(new Keyboard(), ([Key.Enter, Key.Enter], false), ([], false), ([], false)));
        // Let go and pressed again between two frames, so the state never shows it up.
        Assert.Equal([true, true], Frames(new Keyboard(), ([Key.Enter], true), ([Key.Enter], true)));
    }
}
