namespace Quorvath.Platform.Content;

/// <summary>Where a content value was written.</summary>
public readonly record struct SourceMark(string File, int Line)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}" : File;
}

/// <summary>One problem in the content tree, printed compiler-style: <c>file:line: object: component: field: problem</c>.</summary>
public sealed record ContentError
{
    /// <summary>Longest message kept: a value quoted from a huge scalar must not make a line megabytes long.</summary>
    public const int MaxMessageLength = 400;

    public ContentError(SourceMark mark, string message)
    {
        Mark = mark;
        Message = Clip(message);
    }

    public SourceMark Mark { get; }
    public string Message { get; }
    /// <summary>A consequence of another file's problems (a reference to a file that failed to load).</summary>
    internal bool FollowsFrom { get; init; }

    public override string ToString() => $"{Mark}: {Message}";

    // Keeps the start (where) and the end (what is wrong) and says how much was left out between them.
    private static string Clip(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        const int head = 240, tail = 120;
        var cut = message.Length - head - tail;
        return FormattableString.Invariant($"{message[..head]}… ({cut:N0} characters left out) …{message[^tail..]}");
    }
}

/// <summary>Thrown by strict loads (start-up) when the content has problems.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content problems, first: {errors[0]}")
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
