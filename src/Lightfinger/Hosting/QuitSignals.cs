using System.Runtime.InteropServices;

namespace Lightfinger.Hosting;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP (Ctrl+C, a plain kill, a closed terminal) end the frame loop after the current
/// frame instead of ending the process, so the quit step and its save run as when the window is closed. A
/// second signal while the first is being handled takes the default action, so a stuck quit can still be
/// ended, and a signal during a start that does not reach the frame loop within <see cref="StartGrace"/> ends
/// the process with the usual 128 + signal code. Registered from the start of a run, before anything slow.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long a signal that came during start-up waits for the frame loop before it ends the process.</summary>
    internal static readonly TimeSpan StartGrace = TimeSpan.FromSeconds(2);

    private readonly PosixSignalRegistration[] registrations;
    private volatile bool received;
    private volatile bool looping;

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

    /// <summary>The host is about to run its frames; from now on a signal waits for the end of the frame.</summary>
    public void LoopStarting() => looping = true;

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

        // A start that hangs (a blocked file, say) never reaches the loop that would end it: give it a moment, then end.
        if (!looping)
        {
            int code = 128 + context.Signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => 1 };
            _ = Task.Delay(StartGrace).ContinueWith(_ =>
            {
                if (!looping)
                {
                    Environment.Exit(code);
                }
            }, TaskScheduler.Default);
        }
    }
}
