namespace Quorvath.Game;

/// <summary>What a recording keeps of a fighter: the fields that decide a fight, and log lines that name it.</summary>
public partial class CharacterCore : IFingerprintSource
{
    /// <summary>How the log and the fingerprint name this fighter: its fighter name, else its object's.</summary>
    internal string logName => characterStats?.LogName ?? Object.Name;

    /// <summary>The same name for a template, whose stats are not linked to it until it is spawned.</summary>
    internal static string NameOf(CharacterCore template) => template.GetComponent<CharacterStats>()?.LogName ?? template.Object.Name;

    void IFingerprintSource.WriteFingerprint(FingerprintWriter writer)
    {
        var stats = characterStats;
        var position = Node.Position;
        writer.Entry(logName);
        writer.Field("health", stats?.curHealth ?? 0);
        writer.Field("energy", stats?.energy ?? 0f);
        writer.Field("fatigue", stats?.fatigue ?? 0f);
        writer.Field("form", activeTransformation?.transformationName);
        writer.Field("level", stats?.levelUpStats?.level ?? 0);
        writer.Field("state", stateMachine?.activeState);
        writer.Field("x", position.X);
        writer.Field("y", position.Y);
    }

    private string? _lineIdle, _lineMove, _lineMoveExit, _lineDash, _lineDashExit, _lineTeleport;

    /// <summary>"Deru: " + <paramref name="text"/>, made once per fighter: state lines come often and cost nothing twice.</summary>
    private string Named(ref string? line, string text)
    {
        var name = logName;
        if (line is null || line.Length != name.Length + 2 + text.Length || !line.StartsWith(name, StringComparison.Ordinal))
            line = name + ": " + text;
        return line;
    }

    private void LogFormChange(Transformation? from, Transformation to, bool up)
    {
        var old = from?.transformationName is { Length: > 0 } f ? f : from?.Object.Name ?? "no form";
        var now = to.transformationName is { Length: > 0 } t ? t : to.Object.Name;
        Log.Info(up ? $"{logName} transforms from {old} into {now}" : $"{logName} reverts from {old} to {now}");
    }
}
