namespace Quorvath.Platform;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The two-level log (log and error). Lines go to every installed sink: the console, the log file
/// in the data folder, and in tests a capture.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    /// <summary>A free-text log line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An error line (missing content, a failed operation).</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, text); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>Lines written while it is alive; tests read them.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> _lines = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);
    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Clear() { lock (_lines) _lines.Clear(); }

    void ILogSink.Write(LogLevel level, string text) { lock (_lines) _lines.Add(new LogLine(level, text)); }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Log lines on standard output, errors on standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Error) Console.Error.WriteLine("error: " + text);
        else Console.Out.WriteLine(text);
    }
}

/// <summary>The log file in the data folder; the previous run's file is kept beside it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (File.Exists(path))
            File.Move(path, path + ".previous", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        var stamp = WallClock.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        lock (_gate) _writer.WriteLine(level == LogLevel.Error ? $"{stamp} error: {text}" : $"{stamp} {text}");
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate) _writer.Dispose();
    }
}
