using System.Diagnostics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Bench;

/// <summary>
/// Scene changes as a player makes them, in one headless run: the load of every menu scene and stage (the first
/// load, content read from disk, and later loads), and the logic frame of each menu scene.
/// </summary>
public sealed class ScenesBench : IBenchmark
{
    private static readonly string[] Menus = [MenuScenes.splash, MenuScenes.startMenu, MenuScenes.mainMenu, MenuScenes.gameModeSelection, MenuScenes.characterSelection,
        GUICharacterUpgrades.sceneName];

    public string Name => "scenes";
    public string Description => "load time of every menu scene and stage (first and later loads, ms); logic frame of each menu scene (us, bytes); an upgrade purchase's rebuild (us)";

    public void Run(Report report)
    {
        var content = ContentLibrary.Open(Measure.ContentRoot, typeof(StageManager).Assembly);
        using var host = new HeadlessHost(seed: 5, content: content);
        var scene = host.Scene;
        // A save that has been played: a fighter chosen, the moves list seen, a training fight pending.
        Load(scene, MenuScenes.splash);
        DataSystem.selectedCharacter = "Deru";
        Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");
        DataSystem.selectedGameMode = GameModes.Training;
        var stages = GameSystem.levels.Where(s => content.FindScene(s) is not null).Append(MenuScenes.practice).ToList();

        var first = new Dictionary<string, double>();
        foreach (var name in Menus.Concat(stages))
        {
            PendTraining();
            first[name] = Load(scene, name);
            host.RunFrames(3);
        }
        foreach (var name in Menus.Concat(stages))
        {
            var later = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                PendTraining();
                later.Add(Load(scene, name));
                host.RunFrames(3);
            }
            later.Sort();
            report.Figure("load_first." + Figure(name), first[name], "ms");
            report.Figure("load." + Figure(name), later[later.Count / 2], "ms");
        }
        report.Figure("load_first.worst", first.Values.Max(), "ms");

        foreach (var name in Menus)
        {
            Load(scene, name);
            // The splash would move on by itself: its frame is measured before the title has played.
            host.RunFrames(name == MenuScenes.splash ? 10 : 120);
            var frames = name == MenuScenes.splash ? 100 : 1200;
            report.Figure("frame." + Figure(name), Measure.MicrosPerCall(() => scene.Tick(), frames, warmup: 0), "us");
            report.Figure("frame_bytes." + Figure(name), Measure.BytesPerCall(() => scene.Tick(), name == MenuScenes.splash ? 50 : 600), "B");
        }

        // A purchase rebuilds the whole upgrade catalogue from the save: every card destroyed and spawned again.
        Load(scene, GUICharacterUpgrades.sceneName);
        var upgrades = scene.FindComponent<UpgradeManager>()!;
        report.Figure("upgrades_rebuild", Measure.MicrosPerCall(() => { upgrades.Rebuild(); upgrades.RefreshGUI(); scene.Tick(); }, 200, warmup: 20), "us");
        report.Figure("upgrades_cards", upgrades.upgradeGameobjects.Count, "cards");
    }

    private static void PendTraining()
    {
        ChallengeManager.Reset();
        var challenge = ChallengeManager.challenge!;
        challenge.InitAIProfile(0);
        challenge.challengeType = ChallengeType.Training;
        ChallengeManager.CreateWave([CharacterList.GetallCharacters().FirstOrDefault(t => t?.GetComponent<CharacterStats>()?.characterName == "Ruzed")], EnemyType.Boss);
    }

    private static double Load(SceneHost scene, string name)
    {
        var sw = Stopwatch.StartNew();
        if (!scene.LoadSceneNow(name)) throw new InvalidOperationException($"the scene '{name}' did not load");
        // A scene's own start (its OnStart: fighters spawned, rows built) is part of what the player waits for.
        scene.Tick();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string Figure(string scene) => scene.Replace(' ', '_');
}
