using System.Diagnostics;
using System.Globalization;

namespace Quorvath.Tests.Support;

/// <summary>
/// One virtual screen (Xvfb, 1920×1080: room for the largest window the tests draw) for the whole test run, started by the first window test and ended
/// with the test process. Xvfb picks its display itself (-displayfd) by taking the lock of the first free
/// number, so test runs of other people on the machine can neither take it nor be taken.
/// </summary>
public static class VirtualScreen
{
    private static readonly Lazy<string?> Started = new(Start);
    private static Process? _server;

    /// <summary>The display (":N") of the shared screen, or null when Xvfb is not installed.</summary>
    public static string? Display => Started.Value;

    private static string? Start()
    {
        var xvfb = ProgramRunner.FindOnPath("Xvfb");
        if (xvfb is null) return null;
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset keeps the screen between windows; -displayfd 1 prints the display number once it accepts windows.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset"]) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // A guard against a server that never comes up, not a timing check.
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number:\n" + errors);
        }
        _server = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    private static void Stop()
    {
        var server = Interlocked.Exchange(ref _server, null);
        if (server is null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { /* already gone */ }
        server.Dispose();
    }
}
