using Quorvath.Platform;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class OnlineSettingsTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Theory]
    [InlineData("https://stats.example.org/collect", "https://stats.example.org/collect")]
    [InlineData("http://127.0.0.1:8080/collect", "http://127.0.0.1:8080/collect")]
    [InlineData("http://localhost/c", "http://localhost/c")]
    [InlineData("http://[::1]:9/c", "http://[::1]:9/c")]
    [InlineData("  https://stats.example.org/  ", "https://stats.example.org/")]
    public void An_https_endpoint_or_a_plain_http_one_on_this_machine_is_taken(string given, string expected)
    {
        Assert.True(OnlineSettings.TryResolve(given, "QV-12.x_y", out var s, out var problem, NoEnvironment), problem);
        Assert.Equal(expected, s.AnalyticsEndpoint!.AbsoluteUri);
        Assert.Equal("QV-12.x_y", s.AnalyticsProperty);
        Assert.True(s.AnyOn);
    }

    [Theory]
    [InlineData("http://stats.example.org/collect", null, "must use https")]
    [InlineData("http://10.0.0.5/collect", null, "must use https")]
    [InlineData("ftp://stats.example.org/", null, "not an http or https address")]
    [InlineData("stats.example.org/collect", null, "not an http or https address")]
    [InlineData("https://stats.example.org/collect?x=1", null, "query")]
    [InlineData("https://me:secret@stats.example.org/collect", null, "user name or password")]
    [InlineData("https://stats.example.org/collect", "UA-1&cd=forged", "may hold only")]
    [InlineData("", "UA-1", "no analytics endpoint")]
    public void A_bad_value_is_refused_with_the_reason_and_leaves_everything_off(string endpoint, string? property, string reason)
    {
        Assert.False(OnlineSettings.TryResolve(endpoint, property, out var s, out var problem, NoEnvironment));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.False(s.AnyOn);
    }

    [Fact]
    public void Nothing_given_is_off_and_the_environment_fills_in_what_the_command_line_leaves_out()
    {
        Assert.True(OnlineSettings.TryResolve(null, null, out var off, out _, NoEnvironment));
        Assert.Same(OnlineSettings.Off, off);

        var env = new Dictionary<string, string?>
        {
            [OnlineSettings.EndpointVariable] = "http://127.0.0.1:5/env",
            [OnlineSettings.PropertyVariable] = "ENV-1",
        };
        Assert.True(OnlineSettings.TryResolve(null, "", out var fromEnv, out _, k => env.GetValueOrDefault(k)));
        Assert.Equal(("http://127.0.0.1:5/env", "ENV-1"), (fromEnv.AnalyticsEndpoint!.AbsoluteUri, fromEnv.AnalyticsProperty));
        Assert.True(OnlineSettings.TryResolve("https://cli.example.org/c", null, out var fromCli, out _, k => env.GetValueOrDefault(k)));
        Assert.Equal(("https://cli.example.org/c", "ENV-1"), (fromCli.AnalyticsEndpoint!.AbsoluteUri, fromCli.AnalyticsProperty));
    }

    [Fact]
    public void Services_stay_offline_until_something_is_switched_on()
    {
        using var dir = Repo.TempFolder();
        var services = EngineServices.Headless(dir.Path);
        services.UseOnline(OnlineSettings.Off);
        Assert.False(services.Web.Enabled);
        Assert.Null(services.Device.ReachabilityProbe);
        Assert.Equal(Reachability.NotReachable, services.Device.InternetReachability);

        Assert.True(OnlineSettings.TryResolve("http://127.0.0.1:9/c", null, out var on, out _, NoEnvironment));
        services.UseOnline(on);
        Assert.True(services.Web.Enabled);
        Assert.NotNull(services.Device.ReachabilityProbe);
        // A value set by hand (tests, a host that knows better) wins over the probe.
        services.Device.InternetReachability = Reachability.NotReachable;
        Assert.Equal(Reachability.NotReachable, services.Device.InternetReachability);
        services.Web.Dispose();
    }

    [Fact]
    public async Task A_request_returns_before_any_answer_and_a_refused_connection_is_only_a_log_line()
    {
        using var log = Log.Capture();
        using var server = new LoopbackHttpServer(holdReplies: true);
        using (var web = new WebRequest(enabled: true, TimeSpan.FromMinutes(10)))
        {
            // The server answers nothing until released, and the client would wait ten minutes for it: a Get
            // that waited for its answer would not be back within the bound.
            var calls = Task.Run(() =>
            {
                web.Get(server.Endpoint + "?n=1");
                web.Get(server.Endpoint + "?n=2");
            });
            Assert.Same(calls, await Task.WhenAny(calls, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.True(server.WaitFor(2));
            Assert.Equal(["/collect?n=1", "/collect?n=2"], server.Targets.Order());
            server.Release();
        }

        int closedPort;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using (var web = new WebRequest(enabled: true))
        {
            web.Get($"http://127.0.0.1:{closedPort}/collect");
            Assert.True(SpinWait.SpinUntil(() => log.Texts.Any(t => t.StartsWith("Web request to 127.0.0.1 failed", StringComparison.Ordinal)), 10_000));
        }
        Assert.Empty(log.Errors);
    }
}
