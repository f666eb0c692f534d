using System.Reflection;
using Quorvath.Desktop.Cli;
using Quorvath.Platform.Content;

namespace Quorvath.Desktop.Startup;

/// <summary>Finds and opens the content: the folder given on the command line, else the one beside the program.</summary>
public static class ContentLocator
{
    /// <summary>The scene the game starts in when --scene is not given.</summary>
    public const string DefaultScene = "Splash";

    public static string Resolve(string? contentDir)
    {
        var root = Path.GetFullPath(string.IsNullOrWhiteSpace(contentDir) ? Path.Combine(AppContext.BaseDirectory, "content") : contentDir);
        if (!Directory.Exists(root))
            throw new StartupError(contentDir is null
                ? $"The content folder is missing: {root} (it is copied beside the program when it is built; --content DIR points elsewhere)."
                : $"The content folder {root} does not exist.");
        return root;
    }

    /// <summary>The assemblies whose component and asset types content files may name (the engine's come on their own).</summary>
    public static Assembly[] ContentAssemblies() => [Assembly.Load(new AssemblyName("Quorvath.Game"))];

    public static ContentLibrary Open(string root)
    {
        try
        {
            return ContentLibrary.Open(root, ContentAssemblies());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupError($"The content in {root} cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Refuses content with problems: they are listed before one line, "N content problems (listed above); "
    /// and <paramref name="consequence"/>, what cannot be done.
    /// </summary>
    public static void EnsureValid(ContentLibrary library, string consequence)
    {
        var problems = Check(library);
        if (problems.Count > 0)
            throw new StartupError($"{problems.Count} content problem{(problems.Count == 1 ? "" : "s")} (listed above); {consequence}", details: problems);
    }

    /// <summary>Every problem in the content, compiler-style; reading failures become problems too.</summary>
    public static IReadOnlyList<string> Check(ContentLibrary library)
    {
        try
        {
            return library.CheckAll().Select(e => e.ToString()).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"{e.Message}"];
        }
    }
}
