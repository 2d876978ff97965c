using Delve.Desktop.Cli;
using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Content;

namespace Delve.Desktop.Host;

/// <summary>
/// The content of a window start, read, checked and built into assets and templates on a thread of
/// its own while the main thread opens the window: the two longest waits of the start overlap.
/// </summary>
public sealed class ContentStart
{
    private readonly string folder;
    private readonly TaskCompletionSource<(ContentLoadResult Result, GameContent? Content)> loading = new();
    private bool? accepted;

    private ContentStart(string folder, IReadOnlyList<string> overlays, StartupProbe? probe, ContentCheckMemo? memo)
    {
        this.folder = folder;
        Overlays = overlays;
        // A thread, not the pool: the pool takes its own moment to start, and the main thread
        // would wait for it here on the way to the window.
        new Thread(() =>
        {
            try
            {
                loading.SetResult(Load(folder, overlays, probe, memo));
            }
            catch (Exception e)
            {
                loading.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Content",
        }.Start();
    }

    /// <summary>The content folders laid over the shipped one, in order.</summary>
    public IReadOnlyList<string> Overlays { get; }

    /// <summary>Starts reading; with a memo, content checked and sound at an earlier start skips its cross-file checks.</summary>
    public static ContentStart Begin(string folder, StartupProbe? probe = null, ContentCheckMemo? memo = null) => new(folder, [], probe, memo);

    public static ContentStart Begin(string folder, IReadOnlyList<string> overlays, StartupProbe? probe = null, ContentCheckMemo? memo = null) => new(folder, overlays, probe, memo);

    /// <summary>The memo of a player's start, in the cache folder the environment names.</summary>
    public static ContentCheckMemo Memo(Func<string, string?> environment) => ContentCheckMemo.In(DataFolders.CacheFolder(environment));

    /// <summary>
    /// Waits for the content. Good content becomes the world's; bad content is listed on error,
    /// as the start-up check lists it, and the answer is false. Asking again gives the same answer.
    /// </summary>
    public bool Install(World world, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (accepted is { } known)
        {
            return known;
        }

        var (result, content) = loading.Task.GetAwaiter().GetResult();
        accepted = ContentCheckCommand.AcceptAtStartup(result, folder, error);
        if (content is not null)
        {
            ProgramRun.Of(world).Content = content;
        }

        return accepted.Value;
    }

    private static (ContentLoadResult, GameContent?) Load(string folder, IReadOnlyList<string> overlays, StartupProbe? probe, ContentCheckMemo? memo)
    {
        var result = ContentLoader.Load(folder, overlays, memo);
        probe?.Mark("content.read");
        if (!result.Ok)
        {
            return (result, null);
        }

        var content = GameContent.Build(result.Content);
        probe?.Mark("content.built");
        return (result, content);
    }
}
