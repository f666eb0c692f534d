namespace Quorvath.Platform.Animation;

/// <summary>
/// A snapshot of a playing state: its name, tag and normalized time. The default value stands for "no state"
/// (the next state outside a transition): it is not valid and matches no tag.
/// </summary>
public readonly struct RigStateInfo
{
    internal RigStateInfo(string name, string tag, float normalizedTime, float length, bool loop)
    {
        _name = name;
        _tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        IsValid = true;
    }

    private readonly string? _name, _tag;

    public bool IsValid { get; }
    public string Name => _name ?? "";
    public string Tag => _tag ?? "";

    /// <summary>Time in the state divided by its length: 0 at the start, 1 after one play, 2.5 halfway through a loop's third play.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }

    public bool IsTag(string tag) => IsValid && string.Equals(Tag, tag, StringComparison.Ordinal);
    public bool IsName(string name) => IsValid && string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => IsValid ? $"{Name} [{Tag}] @ {NormalizedTime:0.###}" : "(none)";
}
