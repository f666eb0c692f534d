using System.Globalization;
using System.Text;

namespace Quorvath.Game;

/// <summary>
/// The one persistent reporter: a screen-view report (one fire-and-forget GET) for every scene entered. With no
/// analytics endpoint configured it builds nothing and sends nothing.
/// </summary>
public class GoogleAnalytics : Component
{
    public static GoogleAnalytics? instance;

    private string screenRes = "";
    private string clientID = "";

    /// <summary>The analytics property id; the configured one replaces it at start.</summary>
    public string propertyID = "";
    /// <summary>Replaced at start by the application's identifier.</summary>
    [RuntimeOnly] public string bundleID = "";
    public string appName = "";
    /// <summary>Replaced at start by the application's version.</summary>
    [RuntimeOnly] public string appVersion = "";

    private string currentScreneName = "";
    private string trackingInfo = "";

    /// <summary>The label of the last scene report (what the log and tests read).</summary>
    public string TrackingInfo => trackingInfo;

    private bool IsReporter => ReferenceEquals(instance, this);

    // A later copy of the start-up scene brings its own reporter; two would double every report.
    protected override void OnCreate() => RunSingleton.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (!IsReporter) return;
        DataSystem.Initialize();
        var device = Engine.Device;
        screenRes = device.ScreenWidth.ToString(CultureInfo.InvariantCulture) + "x" + device.ScreenHeight.ToString(CultureInfo.InvariantCulture);
        // The game's own random installation id, never anything taken from the hardware.
        clientID = device.DeviceId;
        bundleID = device.ApplicationId;
        appVersion = device.ApplicationVersion;
        var configured = Engine.Services.Online.AnalyticsProperty;
        if (configured.Length > 0) propertyID = configured;
    }

    protected override void OnFrame()
    {
        if (!IsReporter) return;
        var scene = Host.ActiveSceneName;
        if (scene == currentScreneName) return;
        currentScreneName = scene;
        // Off, the label would only be thrown away (and reading the level would add an entry to the save).
        if (!Engine.Services.Online.AnalyticsOn) return;
        var fighter = DataSystem.selectedCharacter;
        trackingInfo = fighter + " | LV: " + DataSystem.GetLong(fighter + DataSystem.DataKeys.level).ToString(CultureInfo.InvariantCulture)
            + " | Time: " + TotalGameTime.ParseToTime(TotalGameTime.totalGameTime);
        LogScreen(trackingInfo);
    }

    /// <summary>Sends one report with <paramref name="info"/> as its label; returns at once, the answer is never read.</summary>
    public void LogScreen(string info)
    {
        if (Engine.Services.Online.AnalyticsEndpoint is not { } endpoint) return;
        var url = new StringBuilder(endpoint.GetLeftPart(UriPartial.Path), 512)
            .Append("?v=1")
            .Append("&ul=en-us")
            .Append("&t=appview")
            .Append("&sr=").Append(screenRes)
            .Append("&an=").Append(Uri.EscapeDataString(appName))
            .Append("&a=448166238")
            .Append("&tid=").Append(propertyID)
            .Append("&aid=").Append(bundleID)
            .Append("&cid=").Append(Uri.EscapeDataString(clientID))
            .Append("&_u=.sB")
            .Append("&av=").Append(appVersion)
            .Append("&_v=ma1b3")
            .Append("&cd=").Append(Uri.EscapeDataString(info ?? ""))
            .Append("&qt=2500")
            .Append("&z=185");
        Engine.Web.Get(url.ToString());
    }

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;
}
