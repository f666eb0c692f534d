namespace Quorvath.Platform.Content;

/// <summary>Where a content value was written.</summary>
public readonly record struct SourceMark(string File, int Line)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}" : File;
}

/// <summary>One problem in the content tree, printed compiler-style: <c>file:line: object: component: field: problem</c>.</summary>
public sealed record ContentError(SourceMark Mark, string Message)
{
    public override string ToString() => $"{Mark}: {Message}";
}

/// <summary>Thrown by strict loads (start-up) when the content has problems.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content problems, first: {errors[0]}")
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
