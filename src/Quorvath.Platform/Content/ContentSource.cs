namespace Quorvath.Platform.Content;

/// <summary>Where content files come from: a folder on disk, or files held in memory (tests).</summary>
public interface IContentSource
{
    /// <summary>Resource paths of every YAML file ("UI/UI-Player-Hub"), in ordinal order.</summary>
    IReadOnlyList<string> Paths { get; }
    string ReadText(string path);
    /// <summary>Size of the file in bytes (checked before reading, so a huge file is refused unread).</summary>
    long Length(string path);
    /// <summary>The file name to show in errors.</summary>
    string DisplayName(string path);
    /// <summary>Full path of a non-YAML file (a WAV, a font) at a resource path, trying the extensions in order.</summary>
    string? FindFile(string path, params string[] extensions);
}

/// <summary>Content in a folder: every *.yaml below it, by path relative to it.</summary>
public sealed class FolderContentSource : IContentSource
{
    private readonly string _root;
    private readonly List<string> _paths;

    public FolderContentSource(string root)
    {
        // "content/" and "content" are the same folder; the climb-out check below compares against the bare form.
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"Content folder '{_root}' does not exist.");
        _paths = Directory.EnumerateFiles(_root, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')[..^5])
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
    }

    public string Root => _root;
    public IReadOnlyList<string> Paths => _paths;

    public string ReadText(string path) => File.ReadAllText(FullPath(path) + ".yaml");

    public long Length(string path) => new FileInfo(FullPath(path) + ".yaml").Length;

    public string DisplayName(string path)
    {
        var full = FullPath(path) + ".yaml";
        var rel = Path.GetRelativePath(Environment.CurrentDirectory, full);
        return rel.StartsWith("..", StringComparison.Ordinal) ? full : rel;
    }

    public string? FindFile(string path, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var f = FullPath(path) + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    // Resource paths come from content files, so they must not climb out of the content folder.
    private string FullPath(string path)
    {
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path '{path}' leaves the content folder.");
        return full;
    }
}

/// <summary>Content held in memory, keyed by resource path.</summary>
public sealed class MemoryContentSource(IReadOnlyDictionary<string, string> files) : IContentSource
{
    private readonly List<string> _paths = files.Keys.OrderBy(p => p, StringComparer.Ordinal).ToList();

    public IReadOnlyList<string> Paths => _paths;
    public string ReadText(string path) => files[path];
    public long Length(string path) => System.Text.Encoding.UTF8.GetByteCount(files[path]);
    public string DisplayName(string path) => path + ".yaml";
    public string? FindFile(string path, params string[] extensions) => null;
}
