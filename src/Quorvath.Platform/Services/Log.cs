namespace Quorvath.Platform;

/// <summary>
/// The game's two levels, log and error, and below them the engine's details: kept in the log file for whoever
/// reads it after a run (a failed write, the sound library's chatter), never shown on the console.
/// </summary>
public enum LogLevel { Detail = -1, Info = 0, Error = 1 }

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
    // The program installs its sinks around runs; a run's reset must not take them away.
    [ProcessWide] private static ILogSink[] _sinks = [];

    /// <summary>A free-text log line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An error line (missing content, a failed operation).</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A line for the log file only (see <see cref="LogLevel.Detail"/>).</summary>
    public static void Detail(string text) => Write(LogLevel.Detail, text);

    public static void Write(LogLevel level, string text)
    {
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, text); }
            catch (IOException) { /* a sink that cannot write must not stop the game */ }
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
    public IEnumerable<string> Details => Lines.Where(l => l.Level == LogLevel.Detail).Select(l => l.Text);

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

/// <summary>
/// The log file in the data folder; the previous run's file is kept beside it. A write that fails (a full
/// disk) stops the file for the rest of the run instead of failing every later line, and closing it never
/// throws; <see cref="WriteFailures"/> says at the end of the run that the log is incomplete.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string Label = "the log";

    private readonly Stream _stream;
    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private bool _broken, _disposed;

    public FileLogSink(string path) : this(path, Open(path)) { }

    /// <summary>A log written to <paramref name="stream"/> (tests hand in one that fails).</summary>
    public FileLogSink(string path, Stream stream)
    {
        Path = path;
        _stream = stream;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private static FileStream Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (File.Exists(path))
            File.Move(path, path + ".previous", overwrite: true);
        // No buffer of its own: a line is on disk, or it failed, when Write returns.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        var stamp = WallClock.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_broken || _disposed) return;
            try
            {
                _writer.WriteLine(level switch
                {
                    LogLevel.Error => $"{stamp} error: {text}",
                    _ => $"{stamp} {text}",
                });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                WriteFailures.Failed(Label, Path, e);
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // A writer that failed still holds the lines it could not write; closing it would try them again.
            try
            {
                if (_broken) _stream.Dispose();
                else _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_broken) WriteFailures.Failed(Label, Path, e);
            }
        }
    }
}
