using System.Globalization;
using Quorvath.Platform.Content;

namespace Quorvath.Game;

/// <summary>A fight started without menus (development, tests, tuning): who fights whom, how strong, where.</summary>
public sealed record FightRequest
{
    /// <summary>The player's fighter: a name in the playable roster.</summary>
    public string Player { get; init; } = "";

    /// <summary>The enemies, one wave of them in this order; names of any fighter.</summary>
    public IReadOnlyList<string> Enemies { get; init; } = [];

    /// <summary>Both sides' level: the player's saved level and the level the enemies are made at.</summary>
    public long Level { get; init; } = 1;

    /// <summary>Both sides' upgrades: the player's three bought stat upgrades and the enemies' upgrade points.</summary>
    public long Upgrade { get; init; }

    /// <summary>The enemies' AI profile: a rank (the challenge picks by it) or a profile's name.</summary>
    public string Profile { get; init; } = "1";

    /// <summary>The stage scene; none draws one of the fight stages with the run's seed.</summary>
    public string? Stage { get; init; }

    /// <summary>When set, the player's fighter is played by the enemy AI with this profile (rank or name).</summary>
    public string? PlayerProfile { get; init; }

    /// <summary>Every form and ability of the player's fighter open, as if all were bought (in the fight's own save).</summary>
    public bool UnlockAll { get; init; }

    /// <summary>The player starts where the wave's first enemy comes in, and that enemy where the player would have.</summary>
    public bool SwapStarts { get; init; }

    /// <summary>Nobody falls: every fighter's health is topped up at the start of each frame, so the fight never ends by itself.</summary>
    public bool Endless { get; init; }

    /// <summary>
    /// A saga's episode to play instead of one wave of <see cref="Enemies"/>: its own waves, enemy levels and
    /// profile, and its stage unless <see cref="Stage"/> names one. <see cref="Level"/> and <see cref="Upgrade"/>
    /// are then the player's alone.
    /// </summary>
    public string? Saga { get; init; }

    /// <summary>The episode of <see cref="Saga"/>: "6" for main episode 6, "3-1" for the first side challenge of episode 3.</summary>
    public string? Episode { get; init; }

    /// <summary>The player's experience towards its next level (a saga played episode after episode carries it).</summary>
    public long Exp { get; init; }
}

/// <summary>What a program run does when its fight is over.</summary>
public enum FightEnd
{
    /// <summary>Nothing: the caller steps the frames and looks at the result.</summary>
    KeepRunning,
    /// <summary>Quit as soon as the stage declares the result.</summary>
    QuitAtResult,
    /// <summary>Quit once the result banner has played (the finish's three seconds), for a fight that is watched.</summary>
    QuitAfterBanner,
}

/// <summary>How a fight went. Seconds run from the first wave to the last enemy's fall or the player's.</summary>
public sealed record FightResult(bool Finished, bool Won, double Seconds, long DamageDealt, long DamageTaken)
{
    /// <summary>The state fingerprint when the fight was over (0 when it was not taken): equal runs give equal states.</summary>
    public ulong State { get; init; }

    public string StateText => State.ToString("x16", CultureInfo.InvariantCulture);

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"{(Finished ? Won ? "won" : "lost" : "unfinished")} {(Finished ? "in" : "after")} {Seconds:0.00} s: damage dealt {DamageDealt}, taken {DamageTaken}");
}

/// <summary>
/// Sets up and watches one fight played by the game's own stage: a fresh save holding the player's fighter at
/// the asked level, the pending challenge, the stage scene. The watcher tallies the damage each side takes and
/// notes when the fight is decided.
/// </summary>
public sealed class FightSession
{
    private FightSession(FightRequest request, CharacterCore player, List<CharacterCore> enemies, AIProfile? profile,
        AIProfile? playerProfile, string? stage, GUIButtonSagaChallenge? episode = null)
    {
        EpisodeTemplate = episode;
        Request = request;
        PlayerTemplate = player;
        EnemyTemplates = enemies;
        Profile = profile;
        PlayerProfile = playerProfile;
        StageName = stage;
    }

    public FightRequest Request { get; }
    public CharacterCore PlayerTemplate { get; }
    public IReadOnlyList<CharacterCore> EnemyTemplates { get; }

    /// <summary>The saga episode played, when the request names one; its enemies are those it can bring.</summary>
    public GUIButtonSagaChallenge? EpisodeTemplate { get; }

    /// <summary>The enemies' profile when named; null when a rank picks it.</summary>
    public AIProfile? Profile { get; }

    public AIProfile? PlayerProfile { get; }

    /// <summary>The player's fighter by its fighter's name.</summary>
    public string PlayerName => CharacterCore.NameOf(PlayerTemplate);

    /// <summary>The enemies as one side: their fighters' names.</summary>
    public string EnemiesName => string.Join(", ", EnemyTemplates.Select(CharacterCore.NameOf));

    /// <summary>The stage; chosen when the fight begins if the request named none.</summary>
    public string? StageName { get; private set; }

    /// <summary>Whether the session asks the application to quit when the fight is over, and when.</summary>
    public FightEnd End { get; set; }

    /// <summary>Set when the stage has declared the result.</summary>
    public FightResult? Result { get; internal set; }

    public bool IsOver => Result is not null;

    /// <summary>Set once the first wave is in.</summary>
    public bool HasStarted => Watch is { Started: true };

    internal FightWatch? Watch { get; private set; }

    /// <summary>The result, or the tally so far for a fight that was cut short.</summary>
    public FightResult Outcome => Result ?? Watch?.SoFar() ?? new FightResult(false, false, 0, 0, 0);

    /// <summary>
    /// Checks the request against the content: a playable player, known enemies, a known profile and stage.
    /// Null with one line saying what is wrong.
    /// </summary>
    public static FightSession? Prepare(FightRequest request, ContentLibrary content, out string problem)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(content);
        problem = "";

        var roster = content.Exists(GameSystem.playableCharacterListPath) ? content.Load<CharacterList>(GameSystem.playableCharacterListPath) : null;
        if (roster is null) { problem = $"There is no playable roster at {GameSystem.playableCharacterListPath}."; return null; }
        var playable = roster.characterList.Where(t => t is not null).Select(t => t!).ToList();
        var player = Find(playable, request.Player);
        if (player is null) { problem = $"There is no playable fighter '{request.Player}' (playable: {Names(playable)})."; return null; }

        GUIButtonSagaChallenge? episode = null;
        var enemies = new List<CharacterCore>();
        if (request.Saga is { } sagaName)
        {
            if (SagaEpisodes.FindSaga(content, sagaName, out problem) is not { } saga) return null;
            episode = SagaEpisodes.FindEpisode(saga, request.Episode ?? "", out problem);
            if (episode is null) return null;
            enemies.AddRange(SagaEpisodes.PossibleEnemies(episode, content));
        }
        else
        {
            if (request.Enemies.Count == 0) { problem = "Name at least one enemy."; return null; }
            var everyone = content.LoadAll<CharacterCore>(CharacterList.playableFolder).Concat(content.LoadAll<CharacterCore>(CharacterList.nonPlayableFolder)).ToList();
            foreach (var name in request.Enemies)
            {
                var enemy = Find(everyone, name);
                if (enemy is null) { problem = $"There is no fighter '{name}' (fighters: {Names(everyone)})."; return null; }
                enemies.Add(enemy);
            }
        }

        var profiles = content.LoadAll<AIProfile>(GameSystem.aiProfilesFolder);
        if (profiles.Count == 0) { problem = $"There are no AI profiles under {GameSystem.aiProfilesFolder}."; return null; }
        if (!ResolveProfile(request.Profile, content, profiles, out var profile, out problem)) return null;
        AIProfile? playerProfile = null;
        if (request.PlayerProfile is { } wanted)
        {
            if (!ResolveProfile(wanted, content, profiles, out playerProfile, out problem)) return null;
            // A rank is resolved as a challenge resolves it, here, since the player's AI has no challenge of its own.
            playerProfile ??= ByRank(profiles, int.Parse(wanted, CultureInfo.InvariantCulture), content);
        }

        string? stage = null;
        if (request.Stage is { } asked)
        {
            stage = content.SceneNames.FirstOrDefault(s => string.Equals(s, asked, StringComparison.OrdinalIgnoreCase) && IsFightStage(content, s));
            if (stage is null)
            {
                var known = FightStages(content).ToList();
                problem = $"There is no fight stage '{asked}' (stages: {(known.Count == 0 ? "none" : string.Join(", ", known))}).";
                return null;
            }
        }
        else if (!FightStages(content).Any())
        {
            problem = "There is no fight stage in the content to draw one from.";
            return null;
        }

        return new FightSession(request, player, enemies, profile, playerProfile, stage, episode);
    }

    private static CharacterCore? Find(List<CharacterCore> templates, string name) =>
        templates.FirstOrDefault(t => string.Equals(CharacterCore.NameOf(t), name, StringComparison.OrdinalIgnoreCase))
        ?? templates.FirstOrDefault(t => string.Equals(t.Object.Name, name, StringComparison.OrdinalIgnoreCase));

    private static string Names(IEnumerable<CharacterCore> templates)
    {
        var names = templates.Select(CharacterCore.NameOf).Distinct().Order(StringComparer.Ordinal).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    // A number is a rank, left to the challenge's own choice (null here); anything else names a profile.
    private static bool ResolveProfile(string wanted, ContentLibrary content, List<AIProfile> profiles, out AIProfile? profile, out string problem)
    {
        profile = null;
        problem = "";
        if (int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank))
        {
            if (rank >= 0) return true;
            problem = $"An AI profile rank cannot be negative ({rank}).";
            return false;
        }
        var path = GameSystem.aiProfilesFolder + "/" + wanted;
        profile = content.Exists(path) ? content.Load<AIProfile>(path) : null;
        if (profile is not null) return true;
        var names = content.Paths.Where(p => p.StartsWith(GameSystem.aiProfilesFolder + "/", StringComparison.Ordinal))
            .Select(p => p[(GameSystem.aiProfilesFolder.Length + 1)..]).Order(StringComparer.Ordinal);
        problem = $"There is no AI profile '{wanted}' (profiles: {string.Join(", ", names)}, or a rank).";
        return false;
    }

    private static AIProfile? ByRank(List<AIProfile> profiles, int rank, ContentLibrary content) =>
        profiles.LastOrDefault(p => p.rank <= rank) ?? content.Load<AIProfile>(Challenge.fallbackAIProfilePath) ?? profiles[0];

    private static bool IsFightStage(ContentLibrary content, string scene) =>
        content.FindScene(scene)?.GetComponentInChildren<StageManager>(includeInactive: true) is { bordersOnly: false };

    /// <summary>The stages fights are drawn from that the content has.</summary>
    public static IEnumerable<string> FightStages(ContentLibrary content)
    {
        var scenes = content.SceneNames.ToHashSet(StringComparer.Ordinal);
        return GameSystem.levels.Where(scenes.Contains);
    }

    /// <summary>
    /// Starts the fight in <paramref name="host"/>: a fresh save and fresh game statics, the player's fighter and
    /// its progress, the moves list marked as seen, the pending challenge, then the stage scene.
    /// </summary>
    public bool Begin(SceneHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        FreshGame();
        DataSystem.Initialize();
        Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");

        var name = PlayerName;
        DataSystem.selectedCharacter = name;
        DataSystem.SetLong(name + DataSystem.DataKeys.level, Math.Clamp(Request.Level, 1, DataSystem.levelCap));
        DataSystem.upgradeBasePowerLevel = Math.Clamp(Request.Upgrade, 0, DataSystem.upgradeBasePowerLevelCap);
        DataSystem.upgradeMaxPowerLevel = Math.Clamp(Request.Upgrade, 0, DataSystem.upgradeMaxPowerLevelCap);
        DataSystem.upgradeEnergy = Math.Clamp(Request.Upgrade, 0, DataSystem.upgradeEnergyCap);
        if (Request.UnlockAll) UnlockEverything(PlayerTemplate, name);
        // A mode whose end records nothing and opens no menu: the run ends with the fight.
        DataSystem.selectedGameMode = GameModes.CharacterSelect;

        if (Request.Exp > 0) DataSystem.SetLong(name + DataSystem.DataKeys.exp, Request.Exp);
        if (EpisodeTemplate is { } episode)
        {
            // The episode's own start, so the fight is the one its button would start.
            episode.BuildChallenge();
            StageName ??= ChallengeManager.challenge!.stageName;
            ChallengeManager.challenge!.stageName = StageName;
        }
        else
        {
            StageName ??= PickStage(host);
            ChallengeManager.Reset();
            var challenge = ChallengeManager.challenge!;
            challenge.stageName = StageName;
            if (Profile is not null) challenge.AIProfile = Profile;
            else challenge.InitAIProfile(int.Parse(Request.Profile, CultureInfo.InvariantCulture));
            challenge.enemyLevel = Math.Clamp(Request.Level, 1, DataSystem.levelCap);
            challenge.enemyUpgradeLevel = Math.Max(Request.Upgrade, 0);
            ChallengeManager.CreateWave([.. EnemyTemplates], EnemyType.Common);
            challenge.numberOfWaves = challenge.waves.Count;
            challenge.challengeEnemyCount = EnemyTemplates.Count;
        }

        Watch = host.GetSystem<FightWatch>();
        Watch.Watch(this);
        Log.Info($"Fight: {name} (level {Request.Level}, upgrades {Request.Upgrade}) against {EnemiesName} on {StageName}"
            + (PlayerProfile is null ? "" : $", the player played by {PlayerProfile.Object.Name}") + (Request.SwapStarts ? ", starts swapped with the first enemy's" : ""));
        return host.LoadSceneNow(StageName);
    }

    // Power-up, power dash, every form of every set and each form's four abilities, as a full shop would leave them.
    private static void UnlockEverything(CharacterCore template, string name)
    {
        DataSystem.SetBool(name + DataSystem.DataKeys.powerUp, true);
        DataSystem.SetBool(name + DataSystem.DataKeys.powerDash, true);
        foreach (var form in template.AllForms())
        {
            var prefix = name + form.transformationName;
            DataSystem.SetBool(prefix, true);
            foreach (var ability in (string[])[DataSystem.DataKeys.rushAttack, DataSystem.DataKeys.teleportAttack, DataSystem.DataKeys.primaryBlast, DataSystem.DataKeys.secondaryBlast])
                DataSystem.SetBool(prefix + ability, true);
        }
    }

    private static string PickStage(SceneHost host)
    {
        var content = host.Services.Content!;
        var pick = GameSystem.RandomLevel();
        return content.FindScene(pick) is not null ? pick : FightStages(content).First();
    }

    // One process may play many fights (a simulation): each starts from nothing of the last one.
    private static void FreshGame() => RunState.Reset();

    /// <summary>
    /// Plays the fight headless to its end (or <paramref name="maxSeconds"/> of game time) with the given seed;
    /// <paramref name="beforeClose"/> may read the fight's save before its host goes.
    /// </summary>
    public static FightResult PlayHeadless(FightSession session, ContentLibrary content, ulong seed, double maxSeconds, CancellationToken stop = default,
        Action? beforeClose = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        using var host = new HeadlessHost(seed: seed, content: content);
        if (!session.Begin(host.Scene)) return new FightResult(false, false, 0, 0, 0);
        var frames = (long)Math.Ceiling(maxSeconds / GameClock.TickSeconds);
        for (long i = 0; i < frames && !session.IsOver && !host.Scene.QuitRequested && !stop.IsCancellationRequested; i++) host.Scene.Tick();
        beforeClose?.Invoke();
        return session.Outcome with { State = host.Scene.GetSystem<StateFingerprint>().Hash() };
    }
}

/// <summary>Watches the stage of a <see cref="FightSession"/> at the end of each frame's late phase.</summary>
internal sealed class FightWatch : EngineSystem
{
    private FightSession? _session;
    private bool _playerTaken;
    private int _seenWave;
    private double _start = -1, _cleared = -1, _fallen = -1;
    private long _dealt, _taken, _playerHealth = -1;
    private readonly List<(CharacterStats Stats, long Health)> _enemies = new();
    private readonly List<SceneObject> _found = new();

    public void Watch(FightSession session)
    {
        _session = session;
        _playerTaken = false;
        _seenWave = 0;
        _start = _cleared = _fallen = -1;
        _dealt = _taken = 0;
        _playerHealth = -1;
        _enemies.Clear();
    }

    // The tally's last look moves up with the health given back, so only blows count as damage.
    protected override void FrameBegin()
    {
        if (_session is not { Request.Endless: true } || StageManager.instance is not { } stage || !stage.IsAlive()) return;
        if (stage.player is { } player && player.IsAlive() && player.characterStats is { } own)
        {
            own.curHealth = own.maxHealth;
            if (_playerHealth >= 0) _playerHealth = own.curHealth;
        }
        for (var i = 0; i < _enemies.Count; i++)
        {
            var stats = _enemies[i].Stats;
            if (!stats.IsAlive()) continue;
            stats.curHealth = stats.maxHealth;
            _enemies[i] = (stats, stats.curHealth);
        }
    }

    // Before the end of the frame: a fighter destroyed this frame still shows the health it fell with.
    protected override void AfterLateFrame()
    {
        if (_session is not { } session || StageManager.instance is not { } stage || !stage.IsAlive()) return;
        if (stage.player is not { } player) return;
        if (!_playerTaken)
        {
            _playerTaken = true;
            if (session.PlayerProfile is { } profile) Autoplay.HandToAI(player, profile);
        }
        var now = Host.Clock.Time;

        if (stage.currentWave != _seenWave)
        {
            _seenWave = stage.currentWave;
            var first = _start < 0;
            if (first) _start = now;
            FindNewEnemies();
            if (first && session.Request.SwapStarts && _enemies.Count > 0) SwapStarts(player, _enemies[0].Stats);
        }
        Tally(player);

        var waves = stage.challenge?.waves.Count ?? 0;
        if (_cleared < 0 && _start >= 0 && stage.currentWave >= waves && stage.enemyCount <= 0) _cleared = now;
        if (_fallen < 0 && (!player.IsAlive() || player.IsState(CharacterStates.Dead))) _fallen = now;

        if (session.Result is null && stage.challengeState == StageManager.ChallengeStates.Finish)
        {
            var end = stage.success ? _cleared : _fallen;
            if (end < 0) end = now;
            session.Result = new FightResult(true, stage.success, Math.Max(0, end - Math.Max(_start, 0)), _dealt, _taken);
        }
        if (session.Result is not null && (session.End == FightEnd.QuitAtResult || (session.End == FightEnd.QuitAfterBanner && stage.exitTrigger)))
            Host.Services.App.Quit();
    }

    public bool Started => _start >= 0;

    public FightResult SoFar() => new(false, false, _start < 0 ? 0 : Host.Clock.Time - _start, _dealt, _taken);

    // The fighter starting on the floor on the player's side and the one dropping in opposite trade places.
    private static void SwapStarts(CharacterCore player, CharacterStats enemy)
    {
        var (p, e) = (player.Node.Position, enemy.Node.Position);
        player.Node.Position = e;
        enemy.Node.Position = p;
    }

    private void FindNewEnemies()
    {
        Host.FindAllWithTag(CharacterCore.Tags.Enemy, _found);
        foreach (var o in _found)
        {
            if (o.IsDestroyed || o.GetComponent<CharacterStats>() is not { } stats) continue;
            if (_enemies.Exists(e => e.Stats == stats)) continue;
            _enemies.Add((stats, stats.curHealth));
        }
    }

    // Only losses count: a transformation's heal or a level-up's larger capacity is not negative damage.
    private void Tally(CharacterCore player)
    {
        for (var i = 0; i < _enemies.Count; i++)
        {
            var (stats, last) = _enemies[i];
            if (stats.curHealth < last) _dealt += last - stats.curHealth;
            _enemies[i] = (stats, stats.curHealth);
        }
        if (player.characterStats is not { } own) return;
        if (_playerHealth >= 0 && own.curHealth < _playerHealth) _taken += _playerHealth - own.curHealth;
        _playerHealth = own.curHealth;
    }
}
