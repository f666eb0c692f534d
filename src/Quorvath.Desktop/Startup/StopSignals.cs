using System.Runtime.InteropServices;

namespace Quorvath.Desktop.Startup;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the program to stop: the running loop ends after the frame it is in, the
/// game quits as it does when the player quits (OnQuit keeps play time and settings), and the program exits
/// with 128 + the signal's number. A second signal ends the process at once, in case the quit itself hangs.
/// </summary>
public static class StopSignals
{
    private static readonly object Gate = new();
    private static CancellationTokenSource _stop = new();
    private static int _signal;

    /// <summary>Listens until disposed.</summary>
    public static IDisposable Listen()
    {
        lock (Gate)
        {
            _signal = 0;
            if (_stop.IsCancellationRequested) _stop = new CancellationTokenSource();
        }
        PosixSignalRegistration[] registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
        return new Registrations(registrations);
    }

    public static bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>Cancelled when a stop is asked for (the simulation checks it between and inside fights).</summary>
    public static CancellationToken Token => _stop.Token;

    /// <summary>128 + the signal's number, the exit code shells expect of a program stopped by a signal.</summary>
    public static int ExitCode => 128 + Volatile.Read(ref _signal);

    /// <summary>The signal as a player knows it.</summary>
    public static string Description => Volatile.Read(ref _signal) == 2 ? "Ctrl+C (SIGINT)" : "SIGTERM";

    private static void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal == PosixSignal.SIGINT ? 2 : 15;
        // The second signal keeps its default action: the process ends now.
        if (Interlocked.CompareExchange(ref _signal, number, 0) != 0) return;
        context.Cancel = true;
        lock (Gate) _stop.Cancel();
    }

    private sealed class Registrations(PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
