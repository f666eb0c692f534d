namespace Quorvath.Platform;

/// <summary>Application-level controls: quit, links, frame-rate limit, quality level, render resolution.</summary>
public sealed class AppControl
{
    private readonly IDisplayBackend _display;
    private int _targetFrameRate = 60;
    private int? _lockedFrameRate;
    private int _qualityLevel = 2;

    public AppControl(IDisplayBackend? display = null)
    {
        _display = display ?? new NullDisplay();
        RenderWidth = _display.WindowWidth;
        RenderHeight = _display.WindowHeight;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Ends the program after the current frame (OnQuit runs on every live component first).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https link; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        return _display.OpenUrl(uri);
    }

    /// <summary>
    /// Frame-rate limit of the drawing; the logic always ticks at 60 per second. While a rate is locked
    /// (<see cref="LockFrameRate"/>) the locked one is in force and what the game sets waits behind it.
    /// </summary>
    public int TargetFrameRate
    {
        get => _lockedFrameRate ?? _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            if (_lockedFrameRate is null) _display.ApplyTargetFrameRate(value);
        }
    }

    /// <summary>
    /// Fixes the drawing rate for this run whatever the game's settings ask (the command line's choice); the
    /// game's own setting, and what it stores, are left alone.
    /// </summary>
    public void LockFrameRate(int fps)
    {
        _lockedFrameRate = fps;
        _display.ApplyTargetFrameRate(fps);
    }

    /// <summary>Quality level index: 0 low, 1 medium, 2 high.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set { _qualityLevel = Math.Clamp(value, 0, 2); _display.ApplyQualityLevel(_qualityLevel); }
    }

    /// <summary>Size of the off-screen target the scene is drawn into.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }

    /// <summary>
    /// Sets the render resolution. The desktop window stays a normal window; <paramref name="fullscreen"/>
    /// is recorded but the user toggles full screen.
    /// </summary>
    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) { Log.Error($"Ignored resolution {width}x{height}."); return; }
        RenderWidth = width;
        RenderHeight = height;
        RequestedFullscreen = fullscreen;
        _display.ApplyRenderResolution(width, height);
    }

    public bool RequestedFullscreen { get; private set; }
}
