using System.Runtime.InteropServices;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// Turns a request to end the process (SIGTERM from a session log-out or <c>kill</c>, Ctrl+C, a closed terminal)
/// into an ordinary quit at the end of the frame, so the player's record is written as when the window closes.
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public TerminationSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Request),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Request),
        ];
    }

    /// <summary>Whether the process was asked to end; read by the frame loop on the main thread.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    // Runs on a signal thread: only note it; the loop quits the world itself.
    private void Request(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }
}
