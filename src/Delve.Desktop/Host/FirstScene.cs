using Delve.Engine;

namespace Delve.Desktop.Host;

/// <summary>
/// The first scene of a start, built on a thread of its own while the main thread opens the
/// window: the content is waited for and installed, and the scene made and woken, so the first
/// frame only starts it. Until <see cref="Wait"/> returns the world is this thread's alone: the
/// window's opening touches no world.
/// </summary>
public sealed class FirstScene
{
    private readonly Thread thread;

    private FirstScene(World world, ContentStart content, string scene, WindowSettings window, TextWriter error)
    {
        thread = new Thread(() =>
        {
            try
            {
                using var entered = world.Enter();
                if (!content.Install(world, error))
                {
                    // The main thread hears the same answer and stops.
                    return;
                }

                // Laid out for the window asked for, as the first frame would fit it.
                world.Screen.Fit(window.Width, window.Height);
                Load(world, scene, window);
                world.PrepareScene();
            }
            catch (Exception e)
            {
                Failure = e;
            }
        })
        {
            IsBackground = true,
            Name = "First scene",
        };
        thread.Start();
    }

    /// <summary>What the build threw, once <see cref="Wait"/> has returned; null when it went well.</summary>
    public Exception? Failure { get; private set; }

    public static FirstScene Begin(World world, ContentStart content, string scene, WindowSettings window, TextWriter error) =>
        new(world, content, scene, window, error);

    /// <summary>Asks for the scene with the window's debug aids; it is built as the next frame starts, or by PrepareScene.</summary>
    public static void Load(World world, string scene, WindowSettings window)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(window);
        Delve.Game.Content.ProgramRun.Of(world).Debug = window.Debug;
        world.LoadScene(scene);
    }

    /// <summary>Waits for the build; the world is the caller's again.</summary>
    public void Wait() => thread.Join();
}
