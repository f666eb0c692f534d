using System.Diagnostics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Desktop;

/// <summary>Ctrl+C and SIGTERM stop a run at once, after the quit a player's quit would do.</summary>
public class StopSignalTests
{
    private const int SigInt = 2, SigTerm = 15;

    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    /// <summary>A scene that opens the save and counts play time, which the quit writes to the save.</summary>
    private static string PlayTimeContent(TempFolder folder) => ProgramTests.FirstSceneContent(folder, """
        children:
          - name: Game
            components:
              GameInit: {}
              TotalGameTime: {}
        """);

    // A background job started without job control inherits SIGINT ignored, and a program keeps it so, as
    // it should (nohup and friends rely on it); such a test run cannot send Ctrl+C.
    private static bool SigIntIgnoredHere() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
        && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SigInt - 1))) != 0;

    [SkippableTheory]
    [InlineData(new[] { "--headless", "--frames", "100000000" }, SigInt, "Stopped by Ctrl+C (SIGINT).")]
    [InlineData(new[] { "--headless", "--frames", "100000000" }, SigTerm, "Stopped by SIGTERM.")]
    [InlineData(new[] { "simulate", "--player", "Deru", "--enemies", "Ruzed", "--runs", "100000" }, SigInt, "simulate: stopped by Ctrl+C (SIGINT) after")]
    public void A_stop_signal_ends_the_run_at_once_after_a_normal_quit(string[] command, int signal, string said)
    {
        Skip.If(!OperatingSystem.IsLinux(), "Signals are sent with kill(1).");
        Skip.If(signal == SigInt && SigIntIgnoredHere(), "This test run was started with SIGINT ignored, which its children inherit.");
        using var data = Repo.TempFolder();
        var game = command[0] != "simulate";
        string[] args = [ProgramRunner.Dll, .. command, "--data-dir", data.Path, .. game ? new[] { "--content", PlayTimeContent(data), "--scene", "Practice" } : []];

        var start = new ProcessStartInfo(ProgramRunner.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = new System.Text.StringBuilder();
        var running = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            // The game is past start-up once its scene runs; the simulation once a fight was played.
            if (e.Data.StartsWith(game ? "Scene loaded" : "seed ", StringComparison.Ordinal)) running.Set();
        };
        var stderr = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromMinutes(2)), "The run never got going:\n" + stdout);
            Assert.Equal(0, Kill(process.Id, signal));
            // A guard against a run that ignores the signal, not a timing check.
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "The run did not stop:\n" + stdout);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        var output = stdout + stderr.GetAwaiter().GetResult();

        Assert.True(process.ExitCode == 128 + signal, $"exit {process.ExitCode}\n{output}");
        Assert.Contains(said, output);
        if (!game) return;
        Assert.Matches(@"Ran \d+ frames; scene 'Practice'; state [0-9a-f]{16}", output);
        Assert.Contains("Application Quit Triggered", output);
        var playTime = ProgramRunner.Run(["save", "get", "Total Game Time", "float", "--data-dir", data.Path]);
        Assert.True(float.Parse(playTime.Stdout, System.Globalization.CultureInfo.InvariantCulture) > 0, "The quit kept no play time:\n" + playTime);
    }
}
