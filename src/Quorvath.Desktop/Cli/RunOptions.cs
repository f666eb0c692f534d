using Quorvath.Platform;

namespace Quorvath.Desktop.Cli;

/// <summary>What the default command was asked to do: play in the window, or the same frames headless.</summary>
public sealed record RunOptions
{
    public bool Fullscreen { get; init; }
    public WindowSize Size { get; init; } = WindowSize.Default;
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    /// <summary>Null: a fresh seed, printed in the log so the run can be repeated.</summary>
    public ulong? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>Logic frames to run before quitting; null runs until the player quits.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? InputScript { get; init; }
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    /// <summary>Drawing rate limit; 0 draws as fast as possible. Null keeps the game's setting.</summary>
    public int? Fps { get; init; }
    /// <summary>Analytics collect address and property id; null falls back to the environment, then to off.</summary>
    public string? AnalyticsEndpoint { get; init; }
    public string? AnalyticsProperty { get; init; }
    /// <summary>Set when the player's fighter is played by the AI in every stage.</summary>
    public AutoplayChoice? Autoplay { get; init; }
}

/// <summary>The AI profile rank autoplay plays with; null: the enemies' profile of each fight.</summary>
public sealed record AutoplayChoice(int? Rank);
