namespace Quorvath.Platform;

public enum PlatformKind
{
    /// <summary>The desktop program.</summary>
    Desktop,
    /// <summary>Development mode (QUORVATH_DEV=1 or --dev): the save is rebound to this machine on each load.</summary>
    Development,
}

public enum Reachability { NotReachable, ReachableViaLocalArea }

/// <summary>Facts about this machine and installation: data folder, device id, platform kind, screen, version.</summary>
public sealed class DeviceInfo
{
    public const string DefaultApplicationId = "org.quorvath.game";
    public const string DefaultApplicationVersion = "0.1.0";

    /// <summary>The file in the data folder that keeps this installation's id.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly IDisplayBackend _display;
    private string? _deviceId;

    public DeviceInfo(string dataFolder, IDisplayBackend? display = null, PlatformKind platform = PlatformKind.Desktop)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        _display = display ?? new NullDisplay();
        Platform = platform;
    }

    /// <summary>
    /// The data folder: <paramref name="overrideFolder"/>, else QUORVATH_DATA_DIR, else
    /// $XDG_DATA_HOME/Quorvath, else ~/.local/share/Quorvath.
    /// </summary>
    public static string ResolveDataFolder(string? overrideFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var env = Environment.GetEnvironmentVariable("QUORVATH_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quorvath");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Quorvath");
    }

    /// <summary>Persistent data folder (save, preferences, log).</summary>
    public string DataFolder { get; }

    /// <summary>
    /// This installation's identifier: a random id made once and kept in its own file ("device-id"), apart from
    /// the preferences, which a new save erases.
    /// </summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    public PlatformKind Platform { get; }

    public string ApplicationId { get; init; } = DefaultApplicationId;

    public string ApplicationVersion { get; init; } = DefaultApplicationVersion;

    /// <summary>Current window size in pixels.</summary>
    public int ScreenWidth => _display.WindowWidth;
    public int ScreenHeight => _display.WindowHeight;

    /// <summary>The monitor's resolution, the "native" screen size.</summary>
    public int NativeScreenWidth => _display.MonitorWidth;
    public int NativeScreenHeight => _display.MonitorHeight;

    /// <summary>
    /// Whether the internet is reachable. A value set here stands; otherwise the <see cref="ReachabilityProbe"/>
    /// answers, and with none (every online feature off) the answer is "not reachable" and nothing is asked.
    /// </summary>
    public Reachability InternetReachability
    {
        get => _reachability ?? ReachabilityProbe?.Invoke() ?? Reachability.NotReachable;
        set => _reachability = value;
    }

    /// <summary>Asked for reachability when no value was set; installed only when something online is switched on.</summary>
    public Func<Reachability>? ReachabilityProbe { get; set; }

    private Reachability? _reachability;

    /// <summary>What the end of a run calls the id's file when it could not be written.</summary>
    public const string Label = "the device id";

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(DataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length is > 0 and <= 128 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return text;
                Log.Error($"Device id file {path} is damaged; a new id is made.");
            }
            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteText(path, id + "\n");
            WriteFailures.Kept(Label);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder still gets a stable id for this run.
            WriteFailures.Failed(Label, path, e);
            return "unsaved-" + Guid.NewGuid().ToString("N");
        }
    }
}
