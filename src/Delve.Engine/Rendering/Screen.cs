namespace Delve.Engine.Rendering;

/// <summary>
/// The window as the game sees it: the logical portrait screen, whether it has the focus,
/// and a way to ask the host to close.
/// </summary>
public sealed class Screen
{
    private readonly World world;

    internal Screen(World world, int portraitWidth, int portraitHeight)
    {
        this.world = world;
        PortraitWidth = Math.Max(1, portraitWidth);
        PortraitHeight = Math.Max(1, portraitHeight);
    }

    /// <summary>The portrait screen the game is laid out in; a wider window widens the screen from it.</summary>
    public int PortraitWidth { get; }

    public int PortraitHeight { get; }

    /// <summary>Logical width in pixels; the host scales this screen into any window.</summary>
    public int Width => world.ScreenWidth;

    public int Height => world.ScreenHeight;

    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus: the game pauses here.</summary>
    public event Action<bool>? OnFocusChanged;

    public int FocusListenerCount => OnFocusChanged?.GetInvocationList().Length ?? 0;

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

    /// <summary>The host reports whether the window fills its screen.</summary>
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    /// <summary>What the game last asked the window to be, until the host takes the request.</summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Asks the host to make the window fill its screen, or not, from the next frame.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen;

    /// <summary>The host takes the request it is to carry out; none is left after.</summary>
    public bool? TakeFullscreenRequest()
    {
        var request = FullscreenRequest;
        FullscreenRequest = null;
        return request;
    }

    /// <summary>
    /// Shapes the logical screen to a window: the portrait height always, and in a window wider
    /// than portrait as much more width as the window has, so the world and the edge-anchored
    /// widgets reach its sides instead of leaving bars. A taller window keeps the portrait screen.
    /// </summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        world.ScreenHeight = PortraitHeight;
        world.ScreenWidth = WidthFor(PortraitWidth, PortraitHeight, windowWidth, windowHeight);
    }

    /// <summary>The logical width a window of that shape gets.</summary>
    public static int WidthFor(int portraitWidth, int portraitHeight, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || (long)windowWidth * portraitHeight <= (long)portraitWidth * windowHeight)
        {
            return portraitWidth;
        }

        return (int)Math.Round((double)portraitHeight * windowWidth / windowHeight, MidpointRounding.AwayFromZero);
    }
}
