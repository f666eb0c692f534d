using Quorvath.Platform.Input;

namespace Quorvath.Platform;

/// <summary>
/// The real scene host with no window, drawing or sound: whole frames at the fixed tick, scripted input,
/// a fixed seed. Tests and tools drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempFolder;

    public HeadlessHost(string? dataFolder = null, ulong seed = 1, ISceneSource? scenes = null,
        Content.ContentLibrary? content = null, IDisplayBackend? display = null, IInputBackend? input = null)
    {
        if (dataFolder is null)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "quorvath-" + Guid.NewGuid().ToString("N"));
            dataFolder = _tempFolder;
        }
        Directory.CreateDirectory(dataFolder);
        Display = display ?? new NullDisplay();
        Services = EngineServices.Headless(dataFolder, seed, Display, input);
        Services.Content = content;
        Scene = new SceneHost(Services, scenes ?? content);
    }

    public EngineServices Services { get; }
    public SceneHost Scene { get; }
    public IDisplayBackend Display { get; }
    public string DataFolder => Services.Device.DataFolder;
    public GameClock Clock => Services.Clock;

    /// <summary>Plays this script from the current frame numbering (frame 1 is the first frame).</summary>
    public InputScript? Script
    {
        get => Services.Input.Script;
        set => Services.Input.Script = value;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Scene.QuitRequested) { Scene.RunQuit(); return; }
            Scene.Tick();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled game time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / GameClock.TickSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the time runs out.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Round(maxSeconds / GameClock.TickSeconds);
        for (var i = 0; i < frames && !Scene.QuitRequested; i++)
        {
            Scene.Tick();
            if (condition()) return true;
        }
        return condition();
    }

    public void Dispose()
    {
        Scene.RunQuit();
        Services.Web.Dispose();
        if (Engine.Host == Scene) Engine.Uninstall();
        if (_tempFolder is not null)
        {
            try { Directory.Delete(_tempFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
