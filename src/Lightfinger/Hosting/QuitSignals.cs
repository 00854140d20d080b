using System.Runtime.InteropServices;

namespace Lightfinger.Hosting;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP (Ctrl+C, a plain kill, a closed terminal) end the frame loop after the current
/// frame instead of ending the process, so the quit step and its save run as when the window is closed. A
/// second signal while the first is being handled takes the default action, so a stuck quit can still be
/// ended. Registered from the start of a run, before anything slow.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool received;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>True once one of the signals arrived; read by the frame loop's host.</summary>
    public bool Received => received;

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !received;
        received = true;
    }
}
