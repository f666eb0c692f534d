using System.Diagnostics;
using System.Reflection;

namespace Quorvath.Tests.Support;

/// <summary>What a run of the program printed and returned.</summary>
public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr)
{
    public string Output => Stdout + Stderr;

    /// <summary>The scene fingerprint the program prints when a run ends ("state 0123456789abcdef").</summary>
    public string State
    {
        get
        {
            var m = System.Text.RegularExpressions.Regex.Match(Stdout, @"; state ([0-9a-f]{16})");
            Assert.True(m.Success, "The run printed no state line:\n" + Output);
            return m.Groups[1].Value;
        }
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Runs the real program (quorvath.dll) as a process. Tests never reference the program's project: it is
/// built once per test run, in the tests' own configuration, and started with the same dotnet host.
/// </summary>
public static class ProgramRunner
{
    private static readonly Lazy<string> Built = new(Build);

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string Dll => Built.Value;

    public static string Dotnet
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return FindOnPath("dotnet") ?? "dotnet";
        }
    }

    /// <summary>Runs <c>quorvath ARGS</c>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static ProgramResult Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null) =>
        Start(Dotnet, [Dll, .. args], environment, workingDirectory);

    /// <summary>Runs the program in a window on <paramref name="display"/> (the shared virtual screen, or the desktop's).</summary>
    public static ProgramResult RunOnDisplay(string display, IEnumerable<string> args, string? workingDirectory = null) =>
        Start(Dotnet, [Dll, .. args], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, workingDirectory);

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static ProgramResult Start(string file, IEnumerable<string> args, IDictionary<string, string?>? environment, string? workingDirectory)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {file}.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a timing check.
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not finish within {Timeout.TotalMinutes} minutes.");
        }
        process.WaitForExit();
        return new ProgramResult(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string Build()
    {
        var configuration = typeof(ProgramRunner).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var project = Path.Combine(Repo.Root, "src", "Quorvath.Desktop", "Quorvath.Desktop.csproj");
        // Build servers would outlive the test run; the program's own build is quick when nothing changed.
        // -getProperty alone only evaluates the project: -t:Build makes it build too.
        var result = Start(Dotnet, ["build", project, "-c", configuration, "--nologo", "-v", "q", "--disable-build-servers", "-t:Build", "-getProperty:TargetPath"], null, Repo.Root);
        Assert.True(result.ExitCode == 0, "Building the program failed:\n" + result);
        var dll = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.EndsWith("quorvath.dll", StringComparison.Ordinal));
        Assert.True(dll is not null && File.Exists(dll), "The build did not say where quorvath.dll is:\n" + result);
        return dll;
    }
}
