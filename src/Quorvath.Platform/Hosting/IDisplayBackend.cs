using Quorvath.Platform.UI;

namespace Quorvath.Platform;

/// <summary>The window side of the platform: sizes, render resolution, frame-rate limit, links, text metrics.</summary>
public interface IDisplayBackend
{
    /// <summary>Measures text for the UI's line breaking with the fonts this display draws with.</summary>
    IUiTextMeasurer TextMeasurer => EstimatedTextMeasurer.Instance;

    /// <summary>Window size in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }
    /// <summary>Size of the monitor the window is on (the native resolution).</summary>
    int MonitorWidth { get; }
    int MonitorHeight { get; }
    /// <summary>The game picked a render resolution (the off-screen target the scene is drawn into).</summary>
    void ApplyRenderResolution(int width, int height);
    void ApplyTargetFrameRate(int fps);
    void ApplyQualityLevel(int level);
    /// <summary>Opens an http(s) link in the user's browser; false when it could not.</summary>
    bool OpenUrl(Uri url);
}

/// <summary>A display that shows nothing, with a fixed size (headless runs and tests).</summary>
public sealed class NullDisplay : IDisplayBackend
{
    public NullDisplay(int width = 1280, int height = 720, int monitorWidth = 1920, int monitorHeight = 1080)
    {
        WindowWidth = width; WindowHeight = height; MonitorWidth = monitorWidth; MonitorHeight = monitorHeight;
    }

    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }
    public List<Uri> OpenedUrls { get; } = new();
    /// <summary>The drawing rate last asked for (a window would draw at it).</summary>
    public int AppliedFrameRate { get; private set; } = 60;

    /// <summary>The estimate, unless a test hands in its own metrics.</summary>
    public IUiTextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    public void ApplyRenderResolution(int width, int height) { }
    public void ApplyTargetFrameRate(int fps) => AppliedFrameRate = fps;
    public void ApplyQualityLevel(int level) { }
    public bool OpenUrl(Uri url) { OpenedUrls.Add(url); return true; }
}
