namespace Delve.Engine.Input;

/// <summary>Key states for the current frame, fed by the host before each frame.</summary>
public sealed class Keyboard
{
    /// <summary>Every key value, for hosts that poll them all.</summary>
    public static IReadOnlyList<Key> AllKeys { get; } = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();

    private readonly bool[] down = new bool[AllKeys.Count + 1];
    private readonly bool[] before = new bool[AllKeys.Count + 1];

    public bool IsDown(Key key) => Valid(key) && down[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => Valid(key) && down[(int)key] && !before[(int)key];

    public bool WasReleased(Key key) => Valid(key) && !down[(int)key] && before[(int)key];

    /// <summary>Starts a new frame: what was down becomes the previous state.</summary>
    public void NextFrame() => Array.Copy(down, before, down.Length);

    public void Feed(Key key, bool isDown)
    {
        if (Valid(key))
        {
            down[(int)key] = isDown;
        }
    }

    private bool Valid(Key key) => key > Key.None && (int)key < down.Length;
}
