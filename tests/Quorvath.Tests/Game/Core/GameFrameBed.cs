using Quorvath.Game;
using Quorvath.Platform;

namespace Quorvath.Tests.Game.Core;

/// <summary>
/// Engine services over a fresh data folder with the game's static services reset, and the log captured.
/// Dispose removes the folder. <see cref="Restart"/> is a new run of the program on the same folder.
/// </summary>
internal sealed class GameFrameBed : IDisposable
{
    public GameFrameBed(PlatformKind platform = PlatformKind.Desktop, NullDisplay? display = null, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "quorvath-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Display = display ?? new NullDisplay();
        Platform = platform;
        Log = Quorvath.Platform.Log.Capture();
        Start();
    }

    public string Folder { get; }
    public NullDisplay Display { get; }
    public PlatformKind Platform { get; private set; }
    public LogCapture Log { get; }
    public EngineServices Services { get; private set; } = null!;
    public string SavePath => Path.Combine(Folder, DataSystemCore.saveDataName);

    /// <summary>Log lines from the info level, in order.</summary>
    public List<string> InfoLines => Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();

    public void Restart(PlatformKind? platform = null)
    {
        Platform = platform ?? Platform;
        Start();
    }

    private void Start()
    {
        AssertNoFaults();
        _scene = null;
        RunState.Reset();
        Services = new EngineServices(new DeviceInfo(Folder, Display, Platform), Display);
        Engine.Install(Services);
    }

    /// <summary>A scene host over these services (faults are checked by <see cref="AssertNoFaults"/>).</summary>
    public SceneHost Scene => _scene ??= new SceneHost(Services, Scenes);

    /// <summary>Scenes the host can load by name.</summary>
    public CodeScenes Scenes { get; } = new();
    private SceneHost? _scene;

    public void AssertNoFaults()
    {
        if (_scene is null) return;
        Assert.True(_scene.Faults.Count == 0, "Engine caught exceptions:\n" + string.Join("\n", _scene.Faults.Select(f => f + "\n" + f.Exception)));
    }

    public string[] AsideFiles() => Directory.GetFiles(Folder, DataSystemCore.saveDataName + ".unreadable-*");

    public GameSaveData ReadSave() => SaveFileReader.ReadFile(SavePath);

    public void Dispose()
    {
        AssertNoFaults();
        Log.Dispose();
        RunState.Reset();
        Engine.Uninstall();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
