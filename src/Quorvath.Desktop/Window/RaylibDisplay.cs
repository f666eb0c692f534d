using Quorvath.Desktop.Cli;
using Quorvath.Platform;
using Quorvath.Platform.UI;
using Raylib_cs;

namespace Quorvath.Desktop.Window;

/// <summary>
/// The window: opening and closing it, its size, the monitor's, the drawing rate limit, the quality level and
/// the render height the game chose. Before the window opens it reports the size it was asked for.
/// </summary>
public sealed class RaylibDisplay : IDisplayBackend, IDisposable
{
    private readonly WindowSize _requested;
    private readonly bool _fullscreen;
    private int _targetFps = 60;

    public RaylibDisplay(WindowSize requested, bool fullscreen)
    {
        _requested = requested;
        _fullscreen = fullscreen;
    }

    public bool IsOpen { get; private set; }

    public int WindowWidth => IsOpen ? Raylib.GetScreenWidth() : _requested.Width;
    public int WindowHeight => IsOpen ? Raylib.GetScreenHeight() : _requested.Height;
    public int MonitorWidth => IsOpen ? Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()) : _requested.Width;
    public int MonitorHeight => IsOpen ? Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) : _requested.Height;

    /// <summary>The height of the off-screen target the game picked; null follows the window's height.</summary>
    public int? RenderHeight { get; private set; }

    public int QualityLevel { get; private set; } = 2;

    public void ApplyRenderResolution(int width, int height) => RenderHeight = height > 0 ? height : null;

    public void ApplyTargetFrameRate(int fps)
    {
        _targetFps = Math.Max(0, fps);
        if (IsOpen) Raylib.SetTargetFPS(_targetFps);
    }

    public void ApplyQualityLevel(int level) => QualityLevel = Math.Clamp(level, 0, 2);

    /// <summary>The renderer's font metrics while it runs; the estimate before and after.</summary>
    public IUiTextMeasurer TextMeasurer { get; private set; } = EstimatedTextMeasurer.Instance;

    public void UseTextMeasurer(IUiTextMeasurer? measurer) => TextMeasurer = measurer ?? EstimatedTextMeasurer.Instance;

    public bool OpenUrl(Uri url) => LinkOpener.Open(url);

    /// <summary>Opens the window; a missing display is a <see cref="StartupError"/>, checked first because raylib crashes on it.</summary>
    public void Open(string title)
    {
        if (IsOpen) return;
        DisplayProbe.EnsureAvailable();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_requested.Width, _requested.Height, title);
        if (!Raylib.IsWindowReady())
            throw new StartupError("The window could not be opened (raylib's message is above). Check the display and OpenGL drivers, or use --headless.");
        IsOpen = true;
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // Escape is the game's "Cancel", not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_targetFps);
        if (_fullscreen) ToggleFullscreen();
    }

    /// <summary>Switches between the window and a borderless window covering the monitor.</summary>
    public void ToggleFullscreen()
    {
        if (IsOpen) Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }
}
