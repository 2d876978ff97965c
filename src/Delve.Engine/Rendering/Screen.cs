namespace Delve.Engine.Rendering;

/// <summary>
/// The window as the game sees it: the logical portrait screen, whether it has the focus,
/// and a way to ask the host to close.
/// </summary>
public sealed class Screen
{
    private readonly World world;

    internal Screen(World world) => this.world = world;

    /// <summary>Logical width in pixels; the host scales this screen into any window.</summary>
    public int Width => world.ScreenWidth;

    public int Height => world.ScreenHeight;

    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus: the game pauses here.</summary>
    public event Action<bool>? OnFocusChanged;

    public bool IsFullscreen { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the window after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The host reports the focus; subscribers hear only real changes.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        OnFocusChanged?.Invoke(focused);
    }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
}
