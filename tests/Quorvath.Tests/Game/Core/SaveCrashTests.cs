using System.Diagnostics;
using Quorvath.Game;

namespace Quorvath.Tests.Game.Core;

/// <summary>
/// A child process rewrites the save without pause and is killed at random moments; whatever it leaves must
/// be a whole save, old or new, never a torn one.
/// </summary>
public class SaveCrashTests
{
    private const int Lanes = 4;
    private const int Rounds = 16;

    [Fact]
    public void A_process_killed_mid_write_always_leaves_a_whole_save()
    {
        // Several children at once, each on its own save, for more kills in the same few seconds.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => KillRepeatedly(20240601 + lane));
    }

    private static void KillRepeatedly(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvath-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var lastSeen = -1L;
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                var startedAt = RunAndKill(folder, random.Next(0, 40));
                // The child opened the very file the last round left.
                if (round > 0) Assert.Equal(lastSeen, startedAt);

                var data = SaveFileReader.ReadFile(Path.Combine(folder, DataSystemCore.saveDataName));
                var generation = data.longData!.Single(r => r.key == CrashSave.GenerationKey).value;
                Assert.True(generation >= startedAt, $"round {round}: generation went back from {startedAt} to {generation}");
                Assert.Equal(CrashSave.Payload(generation), data.stringData!.Single(r => r.key == CrashSave.PayloadKey).value);
                Assert.Equal(CrashSave.Fillers, data.intData!.Count);
                Assert.Empty(Directory.GetFiles(folder, DataSystemCore.saveDataName + ".unreadable-*"));
                lastSeen = generation;
            }
            Assert.True(lastSeen > 0, "the child never completed a write");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the child, waits until it has opened the save, lets it write for a while, kills it.</summary>
    private static long RunAndKill(string folder, int writeMilliseconds)
    {
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvath.SaveCrashChild.dll"));
        info.ArgumentList.Add(folder);
        using var child = Process.Start(info)!;
        try
        {
            var ready = child.StandardOutput.ReadLine();
            if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                child.WaitForExit();
                Assert.Fail("child did not start: " + ready + child.StandardError.ReadToEnd());
            }
            Thread.Sleep(writeMilliseconds);
            return long.Parse(ready["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
