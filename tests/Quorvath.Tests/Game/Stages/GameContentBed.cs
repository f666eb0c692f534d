/*
 * Turns text snippets into a running headless game for a test. The static helpers write entries
 * for a path-to-text dictionary, the first constructor parses that into a library, and the second
 * starts the host on it. RunState is static, so creating or disposing one bed also resets it for
 * any other bed still alive.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Stages;

/// <summary>
/// A headless host over in-memory content built with the game's component types, a fresh save in a temp
/// folder, the game's statics reset and the log captured.
/// </summary>
internal sealed class GameContentBed : IDisposable
{
    public GameContentBed(Dictionary<string, string> files, ulong seed = 1)
        : this(ContentLibrary.FromFiles(files, typeof(Challenge).Assembly), seed) { }

    public GameContentBed(ContentLibrary content, ulong seed = 1)
    {
        RunState.Reset();
        // Capture starts before the host, so messages from its start-up and from DataSystem land
        // in Log; the library was built earlier, so its parsing messages do not.
        Log = Quorvath.Platform.Log.Capture();
        Content = content;
        Test = new TestHost(content: Content, seed: seed);
        DataSystem.Initialize();
    }

    public ContentLibrary Content { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;
    public RandomSource Random => Test.Host.Services.Random;
    public LogCapture Log { get; }

    public void Dispose()
    {
        // The finally block ends the capture and resets the statics even when the host's disposal
        // throws, so nothing carries over into the next test.
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }

    // ---- content snippets ---------------------------------------------------------------------------------

    public static string Fighter(string name, long rank = 1) =>
        $"name: {name}\ncomponents:\n  CharacterCore: ~\n  CharacterStats: {{ characterName: {name}, characterRank: {rank} }}\n  CharacterDeploy: ~\n";

    public static string Profile(int rank) => $"components:\n  AIProfile: {{ rank: {rank} }}\n";

    /// <summary>
    /// Paths are joined unquoted: "A", "B" gives [A, B], no paths gives an empty list, and a comma
    /// inside a path would split it in two.
    /// </summary>
    public static string Roster(string listName, params string[] paths) =>
        $"name: {listName}\ncomponents:\n  CharacterList:\n    listName: {listName}\n    characterList: [{string.Join(", ", paths)}]\n";
}
