/*
 * Drives the analytics reporter through small scenes written as inline text and checks the
 * requests that reach a loopback HTTP server. Each test builds a game with Bed, then calls Enter
 * to store a fighter's progress and load a scene. The reports go out as a result of that load, and
 * the tests wait for them on the server before reading its targets. Progress and play time are set
 * through static members, so they must be in place before the scene that reports them is entered.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Tests.Game.Stages;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Services;

public class AnalyticsTests
{
    // The start-up scene holds the reporter; a later scene a tracker; the last one a second copy of the reporter,
    // as a start-up scene entered again would bring.
    private static readonly Dictionary<string, string> Scenes = new()
    {
        ["Scenes/First"] = "children:\n  - { name: Analytics, components: { GoogleAnalytics: { appName: Quorvath Test } } }\n",
        ["Scenes/Second"] = "children:\n  - { name: Tracker, components: { AnalyticsScreenTracker: ~ } }\n",
        ["Scenes/Third"] = "children:\n  - { name: Analytics, components: { GoogleAnalytics: { appName: Another } } }\n",
    };

    /// <summary>
    /// Without a server the services are left as the bed made them, which is the offline case. With
    /// one, the online settings are applied before a scene is loaded, so the first reporter already
    /// runs with them. The caller disposes the bed.
    /// </summary>
    private static GameContentBed Bed(LoopbackHttpServer? server, string property = "QV-7")
    {
        var bed = new GameContentBed(Scenes);
        if (server is not null)
        {
            Assert.True(OnlineSettings.TryResolve(server.Endpoint, property, out var online, out var problem, _ => null), problem);
            bed.Test.Host.Services.UseOnline(online);
        }
        return bed;
    }

    /// <summary>
    /// Progress is written before the load because the report describes the moment of entry. The
    /// level is stored under the fighter's name plus a key, so each fighter has its own.
    /// </summary>
    private static void Enter(GameContentBed bed, string scene, string fighter, long level)
    {
        DataSystem.selectedCharacter = fighter;
        DataSystem.SetLong(fighter + DataSystem.DataKeys.level, level);
        Assert.True(bed.Scene.LoadSceneNow(scene));
        bed.Test.RunFrames(3);
    }

    /// <summary>
    /// Splitting at "&amp;" is sound because an ampersand inside the label travels as %26.
    /// "cd=Deru%20%7C%20LV%3A%201" becomes "Deru | LV: 1"; a target with no label, or with two,
    /// fails in Single.
    /// </summary>
    private static string Label(string target) =>
        Uri.UnescapeDataString(target.Split('&').Single(p => p.StartsWith("cd=", StringComparison.Ordinal))[3..]);

    [Fact]
    public void A_report_carries_the_parameters_in_order_with_the_label_and_app_name_escaped()
    {
        using var server = new LoopbackHttpServer();
        using var bed = Bed(server);
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds, expected below as 1:02:05 with its
        // colons escaped.
        TotalGameTime.totalGameTime = 3725;
        Enter(bed, "First", "Ærin Dusk & Co", 12);

        Assert.True(server.WaitFor(1));
        var device = bed.Test.Host.Services.Device;
        var cid = device.DeviceId;
        Assert.Equal(
            "/collect?v=1&ul=en-us&t=appview&sr=1280x720&an=Quorvath%20Test&a=448166238&tid=QV-7&aid=org.quorvath.game"
            + $"&cid={cid}&_u=.sB&av={device.ApplicationVersion}&_v=ma1b3"
            + "&cd=%C3%86rin%20Dusk%20%26%20Co%20%7C%20LV%3A%2012%20%7C%20Time%3A%201%3A02%3A05&qt=2500&z=185",
            Assert.Single(server.Targets));
        // The id sent is the game's own random installation id, the one kept in the data folder.
        Assert.Equal(cid, File.ReadAllText(Path.Combine(bed.Test.Host.DataFolder, "device-id")).Trim());
    }

    [Fact]
    public void Each_scene_entered_sends_one_report_with_the_progress_of_that_moment_and_a_tracker_adds_one()
    {
        // The server holds its answers until the end: every frame below ran with the reports still unanswered.
        using var server = new LoopbackHttpServer(holdReplies: true);
        using var bed = Bed(server);
        Enter(bed, "First", "Deru", 1);
        Enter(bed, "Second", "Deru", 4);
        Enter(bed, "Third", "Ruzed", 9);
        bed.Test.RunFrames(60);

        Assert.True(server.WaitFor(4));
        // Sorted before comparing, so the order of arrival does not matter. The entry starting
        // with "Player:" is the tracker's.
        Assert.Equal(
            ["Deru | LV: 1 | Time: 0:00:00", "Deru | LV: 4 | Time: 0:00:00", "Player:  - Level:  - Time: 0:00:00 - PL: ", "Ruzed | LV: 9 | Time: 0:00:00"],
            server.Targets.Select(Label).Order(StringComparer.Ordinal));
        Assert.Equal(4, bed.Test.Host.Services.Web.Requested.Count);
        // The second reporter removed itself; the first one, kept across the loads, still reports.
        var reporters = new List<GoogleAnalytics>();
        bed.Scene.FindComponents(reporters);
        Assert.Equal("Quorvath Test", Assert.Single(reporters).appName);
        Assert.DoesNotContain(server.Targets, t => t.Contains("an=Another", StringComparison.Ordinal));
        // Usings unwind in reverse, so the bed goes before the server; the held replies are let go
        // first.
        server.Release();
    }

    [Fact]
    public void Without_an_endpoint_nothing_is_built_or_sent()
    {
        // This server is never given to the bed; it only witnesses that nothing arrives.
        using var server = new LoopbackHttpServer();
        using var bed = Bed(null);
        Enter(bed, "First", "Deru", 1);
        Enter(bed, "Second", "Deru", 2);
        GoogleAnalytics.instance!.LogScreen("asked directly");

        Assert.False(bed.Test.Host.Services.Web.Enabled);
        Assert.Empty(bed.Test.Host.Services.Web.Requested);
        Assert.Equal("", GoogleAnalytics.instance.TrackingInfo);
        Assert.Empty(server.Targets);
    }
}
