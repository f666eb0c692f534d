using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvath.Fuzz;

/// <summary>
/// Edge coverage from SharpFuzz's instrumentation, read in this process: the instrumented code counts each
/// branch edge it takes in a 64 KB map; an input whose counts land in a bucket never seen before (the same
/// buckets AFL uses: 1, 2, 3, 4–7, 8–15, 16–31, 32–127, 128+) reached new behaviour and joins the corpus.
/// </summary>
public static unsafe class Coverage
{
    private const int MapSize = 1 << 16;
    private static byte* _map;
    private static readonly byte[] Seen = new byte[MapSize];

    public static bool Attached => _map is not null;
    /// <summary>Slots of the 64 KB map that some input has hit (edges share slots, so this saturates).</summary>
    public static int Edges { get; private set; }

    public static void Attach()
    {
        _map = (byte*)NativeMemory.AllocZeroed(MapSize);
        SharpFuzz.Common.Trace.SharedMem = _map;
    }

    /// <summary>Starts a new campaign: nothing counts as seen.</summary>
    public static void Forget()
    {
        Array.Clear(Seen);
        Edges = 0;
    }

    public static void Reset()
    {
        if (_map is null) return;
        NativeMemory.Clear(_map, MapSize);
        SharpFuzz.Common.Trace.PrevLocation = 0;
    }

    /// <summary>Whether the last input reached a bucket of some edge not seen before (and remembers it).</summary>
    public static bool NewEdges()
    {
        if (_map is null) return false;
        var found = false;
        for (var i = 0; i < MapSize; i++)
        {
            var count = _map[i];
            if (count == 0) continue;
            var bucket = Bucket(count);
            if ((Seen[i] & bucket) != 0) continue;
            if (Seen[i] == 0) Edges++;
            Seen[i] |= bucket;
            found = true;
        }
        return found;
    }

    private static byte Bucket(byte count) => count switch
    {
        1 => 1, 2 => 2, 3 => 4, <= 7 => 8, <= 15 => 16, <= 31 => 32, <= 127 => 64, _ => 128,
    };
}

/// <summary>
/// --coverage: the program copies itself to a temporary folder, instruments the loader's and the reader's
/// assemblies there with SharpFuzz, and runs again from the copy.
/// </summary>
public static class Instrumentation
{
    public const string InstrumentedFlag = "--instrumented";
    private static readonly string[] Assemblies = ["Quorvath.Platform.dll", "Quorvath.Game.dll", "YamlDotNet.dll", "System.Formats.Nrbf.dll"];

    public static int Relaunch(string[] args)
    {
        var source = AppContext.BaseDirectory;
        var copy = Path.Combine(Path.GetTempPath(), "quorvath-fuzz-instrumented-" + Stamp(source));
        var done = Path.Combine(copy, ".instrumented");
        if (!File.Exists(done))
        {
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
            foreach (var a in Assemblies)
            {
                var types = SharpFuzz.Fuzzer.Instrument(Path.Combine(copy, a), _ => true, SharpFuzz.Options.Value).Count();
                Console.Error.WriteLine($"quorvath-fuzz: instrumented {a} ({types} types)");
            }
            File.WriteAllText(done, "");
        }
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(Path.Combine(copy, "quorvath-fuzz.dll"));
        else start.FileName = Path.Combine(copy, Path.GetFileName(start.FileName));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(InstrumentedFlag);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    // The same build (every file's name, size and time) finds the copy it instrumented before. A stable hash:
    // string.GetHashCode differs from process to process, so each run would instrument a copy of its own.
    private static string Stamp(string source)
    {
        var files = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => new FileInfo(f)).Select(f => $"{Path.GetRelativePath(source, f.FullName)}:{f.Length:x}:{f.LastWriteTimeUtc.Ticks:x}");
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", files)));
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }
}
