namespace Quorvath.Platform;

/// <summary>What went wrong with a file, in the game's words rather than the runtime's.</summary>
public static class FileProblem
{
    // errno values the runtime hands on as the exception's HResult on Linux.
    private const int Busy = 16, IsFolder = 21, NoSpace = 28, ReadOnlyFileSystem = 30, QuotaExceeded = 122, TooManyOpenFiles = 24;

    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e switch
        {
            FileNotFoundException or DirectoryNotFoundException => "it does not exist",
            UnauthorizedAccessException => "permission denied",
            PathTooLongException => "its path is too long",
            IOException { HResult: NoSpace } => "the disk is full",
            // The runtime reports a failed preallocation this way, with no errno.
            IOException io when io.Message.Contains("disk was full", StringComparison.Ordinal) => "the disk is full",
            IOException { HResult: ReadOnlyFileSystem } => "the file system is read-only",
            IOException { HResult: QuotaExceeded } => "the disk quota is exceeded",
            IOException { HResult: TooManyOpenFiles } => "too many files are open",
            IOException { HResult: IsFolder } => "a folder is in its place",
            IOException { HResult: Busy } => "it is held by the system (a mount or another program)",
            _ => WithoutPath(e.Message),
        };
    }

    // The runtime appends " : 'PATH'" to a system error's text; the caller names the file itself.
    private static string WithoutPath(string message)
    {
        var at = message.IndexOf(" : '", StringComparison.Ordinal);
        var text = (at > 0 ? message[..at] : message).Trim().TrimEnd('.');
        return text.Length == 0 ? "it could not be used" : char.ToLowerInvariant(text[0]) + text[1..];
    }
}
