namespace Quorvath.Platform.Replays;

/// <summary>How a recorded run ended: the program quit, or the stage it recorded was left for another scene.</summary>
public enum ReplayEnd { Quit, SceneLeft }

/// <summary>A stage the recording went through, from its first frame to its last.</summary>
public sealed record ReplayStage(string Name, long FirstFrame, long LastFrame);

/// <summary>A window size that held from <paramref name="Frame"/> on.</summary>
public readonly record struct ReplayResize(long Frame, int Width, int Height);

/// <summary>
/// A recorded run: what it started from (the program, its content, the seed, how the run began and the data it
/// found), the player's input as an input script, and the state checkpoints it passed, so the run can be
/// played again and checked frame for frame. The text form is <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>The run began as the game does (a scene, the data folder it found).</summary>
    public const string GameKind = "game";
    /// <summary>The run was one fight started without menus (the fight tool).</summary>
    public const string FightKind = "fight";

    /// <summary>The data-folder files a game run reads at its start, and the only ones a replay may carry.</summary>
    public static readonly IReadOnlyList<string> DataFileNames = ["Saves.sav", "preferences.txt", "device-id"];

    public string ProgramVersion { get; set; } = "";
    /// <summary>Identifies the build of the game's code; two builds of one version may still play differently.</summary>
    public string Build { get; set; } = "";
    /// <summary>The content digest (<see cref="Content.ContentLibrary.Digest"/>).</summary>
    public string Content { get; set; } = "";
    /// <summary>When it was recorded (UTC, a file stamp); informative only.</summary>
    public string Recorded { get; set; } = "";
    public string Kind { get; set; } = GameKind;
    public ulong Seed { get; set; }
    /// <summary>The window size the run began with.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public int Interval { get; set; } = StateFingerprint.DefaultInterval;
    /// <summary>Frames recorded (1 to this).</summary>
    public long Frames { get; set; }
    public ReplayEnd End { get; set; }
    /// <summary>How the run began, by name: the scene, the platform, the fight asked for…</summary>
    public List<KeyValuePair<string, string>> Start { get; } = new();
    public List<ReplayStage> Stages { get; } = new();
    /// <summary>Data-folder files as the run found them (a name absent: there was no such file).</summary>
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public List<ReplayResize> Resizes { get; } = new();
    public List<Checkpoint> Checkpoints { get; } = new();
    /// <summary>The state when the recording ended.</summary>
    public Checkpoint? Final { get; set; }
    /// <summary>One line on how it went ("won in 34.20 s…"); informative only.</summary>
    public string? Result { get; set; }
    /// <summary>The player's input, an input script.</summary>
    public string Input { get; set; } = "";

    public string? StartValue(string key)
    {
        foreach (var (k, v) in Start)
            if (k == key) return v;
        return null;
    }

    /// <summary>The stage the recording was made for: the last one it went through.</summary>
    public ReplayStage? Stage => Stages.Count > 0 ? Stages[^1] : null;
}
