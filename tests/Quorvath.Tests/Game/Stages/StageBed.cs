using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Game.Enemies;
using Quorvath.Tests.Game.Stats;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Stages;

/// <summary>
/// A headless stage: a small fight scene with the stage manager wired as the shipped stages wire it, the shipped
/// camera rig, the new-highscore flash and the moves list, the fixture fighters of the enemy tests (the player
/// "Brawler", the form-less enemies "Rival" and "Seeker"), a passive AI profile, and (unless asked not to) empty menu scenes
/// the stage can return to.
/// The moves list is marked as seen, so fights start unpaused unless a test clears it.
/// </summary>
internal sealed class StageBed : IDisposable
{
    public const string Player = "Brawler";
    public const string Rival = "Characters/NonPlayable/Rival";
    public const string Seeker = "Characters/NonPlayable/Seeker";

    private static readonly string[] ShippedFolders = ["Rigs/", "Clips/", "Game/", "Music/"];
    private static readonly string[] ShippedFiles =
    [
        "UI/UI-NewHighscore", "UI/UI-MovesList", "UI/^MovesRow", "UI/Rigs/Rig-NewHighscore", "UI/Clips/NewHighscore-Pulse",
    ];

    public StageBed(IReadOnlyDictionary<string, string>? extra = null, ulong seed = 1, bool movesListSeen = true, bool menus = true,
        Quorvath.Platform.Input.IInputBackend? input = null)
    {
        RunState.Reset();
        var files = Files(extra, menus);
        Library = new ContentLibrary(new MemoryContentSource(files), [typeof(StageManager).Assembly]);
        Log = Quorvath.Platform.Log.Capture();
        Test = new TestHost(content: Library, seed: seed, input: input);
        DataSystem.Initialize();
        DataSystem.selectedCharacter = Player;
        if (movesListSeen) Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");
    }

    /// <summary>The bed's content as resource path → file text (the program tests write it to a folder).</summary>
    public static Dictionary<string, string> Files(IReadOnlyDictionary<string, string>? extra = null, bool menus = true)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = new FolderContentSource(Repo.Content);
        foreach (var p in shipped.Paths)
            if (ShippedFolders.Any(f => p.StartsWith(f, StringComparison.Ordinal)) || ShippedFiles.Contains(p)) files[p] = shipped.ReadText(p);
        foreach (var (k, v) in FighterBed.Templates) files[k] = v;
        foreach (var (k, v) in EnemyBed.Fixtures) files[k] = v;
        files["Characters/Playable/00-CharacterList"] = GameContentBed.Roster("Playable", EnemyBed.Brawler);
        files[Rival] = """
            inherits: Test/Brawler
            name: Rival
            components:
              CharacterCore: { characterAwakeningSetList: [] }
              CharacterStats: { characterName: Rival }
            """;
        files[Seeker] = """
            inherits: Characters/NonPlayable/Rival
            name: Seeker
            components:
              CharacterStats: { characterName: Seeker }
            """;
        // Notices no one who is not inside it: enemies stand where they land unless a test moves them.
        files["Characters/AIProfiles/AIProfile-00"] =
            "components:\n  AIProfile: { rank: 1, actionTime: 1000, awareDistance: 0, chaseDistance: 0, attackDistance: 0, retreatDistance: 1000 }\n";
        files["Scenes/Stage"] = Stage(3);
        files["Scenes/Stage One Point"] = Stage(1);
        if (menus)
            foreach (var menu in new[] { StageManager.sagasMenuScene, StageManager.rankMenuScene, StageManager.characterSelectionScene })
                files["Scenes/" + menu] = "children:\n  - name: Menu\n";
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) files[k] = v;
        return files;
    }

    /// <summary>The enemy spawn points lie 10 apart, so a whole-number offset of −3..2 never reaches the next one.</summary>
    public static readonly Vector3[] SpawnPoints = [new(0, 6, 0), new(10, 6, 0), new(20, 6, 0)];
    public static readonly Vector3 PlayerSpawn = new(-12, 1, 0);

    public static string Stage(int spawnPoints)
    {
        var points = string.Join("\n", Enumerable.Range(0, spawnPoints).Select(i =>
            $"      - {{ name: Enemy Spawn {i + 1}, position: [{SpawnPoints[i].X}, {SpawnPoints[i].Y}, 0] }}"));
        var refs = string.Join(", ", Enumerable.Range(1, spawnPoints).Select(i => $"/Enemy Spawns/Enemy Spawn {i}"));
        return $$"""
            children:
              - name: Stage Manager
                tag: GameController
                components:
                  StageManager:
                    leftBorder: /Borders/Left Border
                    rightBorder: /Borders/Right Border
                    topBorder: /Borders/Top Border
                    bottomBorder: /Borders/Bottom Border
                    playerSpawnPoint: /Player Spawn
                    enemySpawnPoints: [{{refs}}]
                    textWaveInfo: /HUD/Wave Info
                    textEnemyCountInfo: /HUD/Enemy Count
              - name: Borders
                children:
                  - { name: Left Border, position: [-28, 9, 0] }
                  - { name: Right Border, position: [28, 9, 0] }
                  - { name: Top Border, position: [0, 18, 0] }
                  - { name: Bottom Border, position: [0, 0.5, 0] }
              - { name: Player Spawn, position: [{{PlayerSpawn.X}}, {{PlayerSpawn.Y}}, 0] }
              - name: Enemy Spawns
                children:
            {{points}}
              - { name: Camera Rig, inherits: Game/Camera Rig }
              - { name: Floor, components: { BoxCollider: { size: [62, 1, 10] } } }
              - name: HUD
                components: { UiCanvas: { navigation: false } }
                children:
                  - { name: Wave Info, components: { UiRect: {}, UiText: { text: "Wave: 0/0" } } }
                  - { name: Enemy Count, components: { UiRect: {}, UiText: { text: "Enemy Count: 0" } } }
            """;
    }

    public ContentLibrary Library { get; }
    public LogCapture Log { get; }
    public TestHost Test { get; }
    public SceneHost Scene => Test.Scene;

    public StageManager Manager => StageManager.instance ?? throw new Xunit.Sdk.XunitException("No stage manager is running.");
    public CharacterCore PlayerCore => Manager.player ?? throw new Xunit.Sdk.XunitException("The stage spawned no player.");

    public CharacterCore Template(string path) => Library.Load<CharacterCore>(path)!;

    /// <summary>A pending challenge with the passive profile and one wave per list of template paths.</summary>
    public Challenge Challenge(params string[][] waves)
    {
        ChallengeManager.Reset();
        var c = ChallengeManager.challenge!;
        c.AIProfile = Library.Load<AIProfile>("Characters/AIProfiles/AIProfile-00");
        c.enemyLevel = 1;
        foreach (var wave in waves) ChallengeManager.CreateWave([.. wave.Select(Template)], EnemyType.Common);
        return c;
    }

    public void Start(string scene = "Stage")
    {
        Assert.True(Scene.LoadSceneNow(scene), string.Join("\n", Library.Errors));
    }

    public void Frames(int n) => Test.RunFrames(n);

    public void Seconds(double s) => Test.RunSeconds(s);

    /// <summary>Runs frames until <paramref name="condition"/> holds; the frames it took (it fails past the limit).</summary>
    public int FramesUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var limit = (int)Math.Round(maxSeconds * 60);
        for (var i = 1; i <= limit; i++)
        {
            Test.RunFrames(1);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s.");
    }

    public List<CharacterStats> Enemies() =>
        Scene.FindAllWithTag("Enemy").Where(o => !o.IsDestroyed).Select(o => o.GetComponent<CharacterStats>()!).ToList();

    /// <summary>Takes a fighter's health away; its own components do the rest.</summary>
    public static void Kill(CharacterStats stats) => stats.AdjustHealth(-stats.maxHealth);

    public List<string> Banners(string name) =>
        Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).Select(o => o.GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text).ToList();

    public void Dispose()
    {
        try { Test.Dispose(); }
        finally
        {
            Log.Dispose();
            RunState.Reset();
        }
    }
}
