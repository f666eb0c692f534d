using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Ui;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Services;

public class OfflineJourneyTests
{
    /// <summary>
    /// From the splash on a fresh save: the fighter choice, the main menu and each online window, the mode
    /// selection with its reward panel, a training fight past the connectivity check's second look, the pause
    /// and back to the menus.
    /// </summary>
    private static void Journey(MenuBed bed)
    {
        bed.Reach(MenuScenes.startMenu, maxSeconds: 4);
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        bed.Key(Key.Enter);
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);
        foreach (var online in new[] { "Share", "Game Services", "Cloud Save" })
        {
            bed.Click(bed.Button(online));
            bed.Click(bed.Button(online == "Share" ? "Share Link" : "Sign In"));
            bed.Key(Key.Escape);
            bed.Frames(30);
        }
        bed.Click(bed.Button("Fight"));
        bed.Reach(MenuScenes.gameModeSelection);
        bed.FocusWithKeys("Training", Key.Right);
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        bed.Key(Key.Right);                                     // past the player's own fighter,
        bed.Key(Key.Enter);                                     // buy, confirm
        bed.Key(Key.Enter);
        Assert.True(bed.Until(() => StageManager.instance?.player is not null, 5), "No stage started.");
        bed.Frames(2);
        bed.Key(Key.Enter);                                     // the moves list of a first fight
        bed.Test.RunSeconds(11);
        bed.Key(Key.Escape);
        bed.Frames(20);
        bed.Key(Key.Down);
        bed.Key(Key.Enter);                                     // Leave
        bed.Reach(MenuScenes.characterSelection);
    }

    // A fresh save with the crystals for a training fight.
    private static void Crystals()
    {
        DataSystem.Initialize();
        DataSystem.currency = 100;
    }

    [Fact]
    public void A_whole_scripted_journey_with_analytics_off_opens_no_socket_and_asks_nothing_about_the_network()
    {
        using var heard = new NetworkActivity();
        using (var bed = new MenuBed(beforeScene: _ => Crystals()))
        {
            Journey(bed);
            var services = bed.Test.Host.Services;
            Assert.Empty(services.Web.Requested);
            Assert.Null(services.Device.ReachabilityProbe);
            Assert.False(InternetChecker.instance!.internetConnectBool);
        }
        Assert.Empty(heard.Heard);
    }

    [Fact]
    public void The_same_journey_with_analytics_on_reports_each_scene_once_and_is_heard_so_the_silence_above_means_something()
    {
        using var server = new LoopbackHttpServer();
        using var heard = new NetworkActivity();
        using (var bed = new MenuBed(beforeScene: b =>
               {
                   Assert.True(OnlineSettings.TryResolve(server.Endpoint, "QV-1", out var on, out _, _ => null));
                   b.Test.Host.Services.UseOnline(on);
                   Crystals();
               }))
        {
            Journey(bed);
            // Splash, start menu, fighter choice, main menu (and its tracker), mode selection, fighter choice,
            // the stage, the fighter choice again.
            Assert.True(server.WaitFor(9));
            Assert.Equal(9, bed.Test.Host.Services.Web.Requested.Count);
        }
        Assert.Contains("System.Net.Sockets/ConnectStart", heard.Heard);
    }
}
