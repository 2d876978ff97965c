using System.Runtime;
using Delve.Engine.Storage;

namespace Delve.Desktop.Host;

/// <summary>
/// The runtime's multicore JIT for the game's start: each start notes the methods it compiled, and
/// the next compiles them on other cores while the main thread parses, opens the window and builds
/// Home, so the main thread finds most of them ready. The note lives in the cache folder; without
/// one the game starts as it would anyway.
/// </summary>
public static class StartupJit
{
    public const string ProfileName = "startup.jit";

    /// <summary>Starts the profile on a thread of its own: finding and opening the note is file work, and the first use of the globalisation library, which the main thread need not wait for.</summary>
    public static void Begin(Func<string, string?> environment) =>
        new Thread(() => Start(environment))
        {
            IsBackground = true,
            Name = "Start-up JIT",
        }.Start();

    private static void Start(Func<string, string?> environment)
    {
        try
        {
            var folder = DataFolders.CacheFolder(environment);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A start without the note is only slower.
        }
    }
}
