namespace Delve.Engine.Input;

/// <summary>Key states for the current frame, fed by the world from the frame's input as each frame begins.</summary>
public sealed class Keyboard
{
    /// <summary>Every key value, for hosts that poll them all.</summary>
    public static IReadOnlyList<Key> AllKeys { get; } = EnumValues.Count<Key>(first: 1, last: (int)Key.RightAlt);

    private readonly bool[] down = new bool[AllKeys.Count + 1];
    private readonly bool[] before = new bool[AllKeys.Count + 1];
    private readonly bool[] pressed = new bool[AllKeys.Count + 1];
    private readonly int[] pending = new int[AllKeys.Count + 1];

    public bool IsDown(Key key) => Valid(key) && down[(int)key];

    /// <summary>Went down this frame: seen down after being up, or reported as a press.</summary>
    public bool WasPressed(Key key) => Valid(key) && (pressed[(int)key] || (down[(int)key] && !before[(int)key]));

    public bool WasReleased(Key key) => Valid(key) && !down[(int)key] && before[(int)key];

    /// <summary>Starts a new frame: what was down becomes the previous state; a press still owed counts now.</summary>
    public void NextFrame()
    {
        Array.Copy(down, before, down.Length);
        for (var i = 0; i < pressed.Length; i++)
        {
            pressed[i] = pending[i] > 0;
            if (pressed[i])
            {
                pending[i]--;
            }
        }
    }

    public void Feed(Key key, bool isDown)
    {
        if (Valid(key))
        {
            down[(int)key] = isDown;
        }
    }

    /// <summary>
    /// A press the host saw happen, even one already let go by the time the frame reads the keys
    /// (a quick tap between two frames). Each press counts in one frame; a second press of the
    /// same key before the next frame counts in the frame after.
    /// </summary>
    public void Press(Key key)
    {
        if (!Valid(key))
        {
            return;
        }

        if (pressed[(int)key])
        {
            pending[(int)key]++;
        }
        else
        {
            pressed[(int)key] = true;
        }
    }

    private bool Valid(Key key) => key > Key.None && (int)key < down.Length;
}
