using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Tests.Game.Fights;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Services;

public class OfflineJourneyTests
{
    [Fact]
    public void A_scripted_session_with_analytics_off_opens_no_socket_and_asks_nothing_about_the_network()
    {
        using var heard = new NetworkActivity();
        using (var bed = new PracticeBed())
        {
            bed.Input().Axis(0, "Horizontal", 1, 1).Tap(1.2, "Attack").Tap(1.5, "Attack").Hold(2, "Power", 1).Tap(3.5, "Blast");
            // Past the connectivity check's second look, 10 seconds in.
            bed.Seconds(12);
            var services = bed.Test.Host.Services;
            Assert.Empty(services.Web.Requested);
            Assert.Null(services.Device.ReachabilityProbe);
            Assert.False(InternetChecker.instance!.internetConnectBool);
        }
        Assert.Empty(heard.Heard);
    }

    [Fact]
    public void The_same_session_with_analytics_on_is_heard_so_the_silence_above_means_something()
    {
        using var server = new LoopbackHttpServer();
        using var heard = new NetworkActivity();
        using (var bed = new PracticeBed(beforeScene: b =>
               {
                   Assert.True(OnlineSettings.TryResolve(server.Endpoint, "", out var on, out _, _ => null));
                   b.Test.Host.Services.UseOnline(on);
               }))
        {
            bed.Seconds(1);
            Assert.True(server.WaitFor(1));
        }
        Assert.Contains("System.Net.Sockets/ConnectStart", heard.Heard);
    }
}
