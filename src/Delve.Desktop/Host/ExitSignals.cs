using System.Runtime.InteropServices;

namespace Delve.Desktop.Host;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal ask the window to close instead of killing the process,
/// so the scene still closes as it does on the close button (the home scene saves).
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private ExitSignals(Action requestClose)
    {
        registrations =
        [
            .. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
                .Select(signal => PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    requestClose();
                })),
        ];
    }

    public static ExitSignals Listen(Action requestClose) => new(requestClose ?? throw new ArgumentNullException(nameof(requestClose)));

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
