namespace Quorvath.Platform;

/// <summary>
/// What the game may send out. Everything is off unless configured: with no analytics endpoint no request is
/// built, no connection is opened and reachability is answered "not reachable" without asking anyone.
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>Environment variables read when the command line does not give the values.</summary>
    public const string EndpointVariable = "QUORVATH_ANALYTICS_ENDPOINT", PropertyVariable = "QUORVATH_ANALYTICS_PROPERTY";

    public static readonly OnlineSettings Off = new();

    /// <summary>The analytics collect address; null sends nothing.</summary>
    public Uri? AnalyticsEndpoint { get; init; }

    /// <summary>The analytics property (tracking) id; empty keeps the authored one.</summary>
    public string AnalyticsProperty { get; init; } = "";

    public bool AnalyticsOn => AnalyticsEndpoint is not null;

    /// <summary>Whether anything in the game may use the network. The share, sign-in and cloud panels never do.</summary>
    public bool AnyOn => AnalyticsOn;

    /// <summary>
    /// The settings from the given values, each falling back to its environment variable when null or empty.
    /// A bad value is refused with a sentence saying why.
    /// </summary>
    public static bool TryResolve(string? endpoint, string? property, out OnlineSettings settings, out string problem,
        Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        endpoint = Pick(endpoint, environment(EndpointVariable));
        property = Pick(property, environment(PropertyVariable));
        settings = Off;
        problem = "";
        if (endpoint.Length == 0 && property.Length == 0) return true;
        if (endpoint.Length == 0)
        {
            problem = "an analytics property was given but no analytics endpoint, so nothing would be sent.";
            return false;
        }
        if (!TryEndpoint(endpoint, out var uri, out problem)) return false;
        // Sent as it stands in the query string, so it may not carry characters that would end or add a parameter.
        if (property.Length > 64 || !property.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
        {
            problem = $"the analytics property '{property}' may hold only letters, digits, '-', '_' and '.' (at most 64).";
            return false;
        }
        settings = new OnlineSettings { AnalyticsEndpoint = uri, AnalyticsProperty = property };
        return true;
    }

    private static bool TryEndpoint(string text, out Uri? uri, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            problem = $"the analytics endpoint '{text}' is not an http or https address.";
        else if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            problem = $"the analytics endpoint '{text}' must use https: plain http is allowed only to this machine (localhost, 127.0.0.1, ::1).";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
            problem = $"the analytics endpoint '{text}' must not carry a query or a fragment: the game adds the query itself.";
        else if (uri.UserInfo.Length > 0)
            problem = $"the analytics endpoint '{text}' must not carry a user name or password.";
        if (problem.Length == 0) return true;
        uri = null;
        return false;
    }

    private static string Pick(string? given, string? fromEnvironment) =>
        (string.IsNullOrWhiteSpace(given) ? fromEnvironment : given)?.Trim() ?? "";
}
