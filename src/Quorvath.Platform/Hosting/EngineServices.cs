using Quorvath.Platform.Input;

namespace Quorvath.Platform;

/// <summary>The platform services one run of the game uses, built for the window, for headless runs or for tests.</summary>
public sealed class EngineServices
{
    public EngineServices(DeviceInfo device, IDisplayBackend? display = null, IInputBackend? input = null,
        ulong seed = 1, bool persistPreferences = true)
    {
        Display = display ?? new NullDisplay();
        Device = device;
        Clock = new GameClock();
        Random = new RandomSource(seed);
        Preferences = persistPreferences ? new PreferenceStore(Path.Combine(device.DataFolder, "preferences.txt")) : new PreferenceStore();
        App = new AppControl(Display);
        Input = new InputDevice(input);
        Web = new WebRequest();
        Ads = new AdService();
    }

    /// <summary>Services over a data folder with no devices: tests and tools.</summary>
    public static EngineServices Headless(string dataFolder, ulong seed = 1, IDisplayBackend? display = null, IInputBackend? input = null) =>
        new(new DeviceInfo(dataFolder, display), display, input, seed);

    public IDisplayBackend Display { get; }
    public DeviceInfo Device { get; }
    public GameClock Clock { get; }
    public RandomSource Random { get; }
    public PreferenceStore Preferences { get; }
    public AppControl App { get; }
    public InputDevice Input { get; }
    public WebRequest Web { get; set; }

    /// <summary>What may go online in this run; off unless <see cref="UseOnline"/> says otherwise.</summary>
    public OnlineSettings Online { get; private set; } = OnlineSettings.Off;

    /// <summary>
    /// Switches on what the settings ask for: a web client that really sends, and reachability answered by the
    /// operating system. Settings with everything off leave the run as it was: nothing sends, nothing is asked.
    /// </summary>
    public void UseOnline(OnlineSettings settings, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Online = settings;
        if (!settings.AnyOn) return;
        Web.Dispose();
        Web = new WebRequest(enabled: true, timeout);
        Device.ReachabilityProbe = NetworkReachability.Query;
    }
    public AdService Ads { get; }
    public Content.ContentLibrary? Content { get; set; }
    /// <summary>Sound output; silent unless the program installs a device back end.</summary>
    public Audio.IAudioBackend Audio { get; set; } = new Audio.NullAudioBackend();
}

/// <summary>
/// Ambient access to the running game's services, for components and the game's static services.
/// One game runs per process at a time; the host installs its services when it is created.
/// </summary>
public static class Engine
{
    // Each host installs its own services; Install and Uninstall, not the run reset, manage them.
    [ProcessWide] private static EngineServices? _services;

    public static EngineServices Services => _services ?? throw new InvalidOperationException("No engine services are installed (create a SceneHost or call Engine.Install).");

    public static bool IsInstalled => _services is not null;

    /// <summary>The scene host of this run, when there is one.</summary>
    [ProcessWide] public static SceneHost? Host { get; internal set; }

    public static void Install(EngineServices services)
    {
        _services = services;
        Host = null;
    }

    public static void Uninstall()
    {
        _services = null;
        Host = null;
    }

    public static GameClock Clock => Services.Clock;
    public static RandomSource Random => Services.Random;
    public static PreferenceStore Preferences => Services.Preferences;
    public static DeviceInfo Device => Services.Device;
    public static AppControl App => Services.App;
    public static InputDevice Input => Services.Input;
    public static WebRequest Web => Services.Web;
    public static AdService Ads => Services.Ads;
    public static Audio.IAudioBackend Audio => Services.Audio;
    public static Content.ContentLibrary Content => Services.Content ?? throw new InvalidOperationException("No content library is loaded.");
}
