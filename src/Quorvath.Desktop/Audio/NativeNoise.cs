using System.Runtime.InteropServices;
using Quorvath.Platform;

namespace Quorvath.Desktop.Audio;

/// <summary>
/// Keeps what a native library prints straight to the terminal (ALSA's forty lines of "cannot find card"
/// when there is no sound device) off the console: the process's output and error streams point at a scratch
/// file while the call runs, and the log file gets one line summing up what was printed.
/// </summary>
internal static partial class NativeNoise
{
    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);

    private const int Stdout = 1, Stderr = 2;

    /// <summary>Runs <paramref name="call"/> with the native output caught; <paramref name="what"/> names it in the log.</summary>
    public static void Quiet(string what, Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        var scratch = Path.Combine(Path.GetTempPath(), $"quorvath-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        string caught;
        using (var file = new FileStream(scratch, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose))
        {
            Console.Out.Flush();
            Console.Error.Flush();
            Fflush(0);
            var savedOut = Dup(Stdout);
            var savedErr = Dup(Stderr);
            if (savedOut < 0 || savedErr < 0)
            {
                // Nothing could be redirected: let the call speak.
                if (savedOut >= 0) Close(savedOut);
                if (savedErr >= 0) Close(savedErr);
                call();
                return;
            }
            var fd = (int)file.SafeFileHandle.DangerousGetHandle();
            Dup2(fd, Stdout);
            Dup2(fd, Stderr);
            try { call(); }
            finally
            {
                // C's own buffers hold what was printed but not yet written: out to the file, not the terminal.
                Fflush(0);
                Dup2(savedOut, Stdout);
                Dup2(savedErr, Stderr);
                Close(savedOut);
                Close(savedErr);
            }
            file.Position = 0;
            using var reader = new StreamReader(file, leaveOpen: true);
            caught = reader.ReadToEnd();
        }
        var lines = caught.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return;
        Log.Detail(lines.Length == 1
            ? $"{what}: the native library said: {lines[0]}"
            : $"{what}: the native library printed {lines.Length} lines, the first: {lines[0]}; the last: {lines[^1]}");
    }
}
