/*
 * Locates the source tree by walking up from the test's output folder, and hands out temporary
 * folders that tests own and dispose.
 */
namespace Quorvath.Tests.Support;

/// <summary>Paths in the source tree, found from the test's output folder.</summary>
public static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        // The nearest ancestor holding the solution file wins; passing the drive root without
        // finding it throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvath.sln"))) return dir.FullName;
        throw new InvalidOperationException("The test is not running inside the source tree.");
    }

    /// <summary>A fresh folder under the system temp folder, deleted when disposed.</summary>
    public static TempFolder TempFolder() => new();
}

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random GUID keeps folders of parallel or repeated runs apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvath-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Deletion is best effort: a file still in use leaves the folder behind instead of failing
        // the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
