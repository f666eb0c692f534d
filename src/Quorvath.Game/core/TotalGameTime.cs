using System.Globalization;
using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// Total time played. The tracker instance lives across scene loads, counts frame time and saves it at each
/// scene change and at quit; a display instance (<see cref="isUI"/>) shows it as a clock text.
/// </summary>
public class TotalGameTime : Component
{
    private const string SaveKey = "Total Game Time";

    [RuntimeOnly] public bool isInit;
    [RuntimeOnly] public string? currencSceneName;
    public bool isUI;

    /// <summary>The label a display instance writes the clock text to.</summary>
    public TextWidget? textTotalGameTime;

    public static float totalGameTime;
    public float timeToUpdate = 3;

    // The one tracker of this run; a second would count the same time twice.
    private static TotalGameTime? _tracker;

    // The whole second the label shows: the text changes once a second, so it is built once a second.
    private long _shownSeconds = long.MinValue;

    private bool IsTracker => !isUI && ReferenceEquals(_tracker, this);

    protected override void OnCreate()
    {
        if (isUI) return;
        if (_tracker.IsAlive() && !ReferenceEquals(_tracker, this))
        {
            Log.Info($"TotalGameTime: '{Object.Name}' is a second tracker; it is removed and the first keeps counting.");
            Host.Destroy(this);
            return;
        }
        _tracker = this;
        Host.KeepAcrossLoads(Object);
    }

    protected override void OnStart()
    {
        if (!isUI && !IsTracker) return;
        currencSceneName = Host.ActiveSceneName;
        if (!isUI) totalGameTime = GetTotalGameTime();
        isInit = true;
    }

    protected override void OnFrame()
    {
        if (isUI)
        {
            var seconds = (long)totalGameTime;
            if (textTotalGameTime is null || seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            textTotalGameTime.Text = ParseToTime(totalGameTime);
            return;
        }
        if (!IsTracker) return;
        totalGameTime += Clock.DeltaTime;
        var scene = Host.ActiveSceneName;
        if (scene == currencSceneName) return;
        SaveTotalGameTime(totalGameTime);
        currencSceneName = scene;
    }

    protected override void OnQuit()
    {
        if (!IsTracker || !isInit) return;
        Log.Info("Application Quit Triggered");
        SaveTotalGameTime(totalGameTime);
    }

    public static float GetTotalGameTime() => DataSystem.GetFloat(SaveKey);

    /// <summary>Play time counts everywhere: it goes to the player's save even while the practice stage plays on a scratch copy.</summary>
    public static void SaveTotalGameTime(float value) => DataSystemCore.WriteToPlayersSave(() => DataSystem.SetFloat(SaveKey, value));

    /// <summary>"H:MM:SS"; hours are not padded and may pass 24.</summary>
    public static string ParseToTime(float value)
    {
        var s = (long)value;
        var minutes = s / 60 % 60;
        var seconds = s % 60;
        var hours = MathF.Truncate(value / 3600f);
        return hours.ToString(CultureInfo.InvariantCulture) + ":" +
               string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    [ResetsRunState]
    internal static void ResetRunState()
    {
        totalGameTime = 0;
        _tracker = null;
    }
}
