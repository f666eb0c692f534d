namespace Quorvath.Game;

/// <summary>
/// Runs one fight in a stage scene: spawns the player and the waves, watches for the end, shows the wave
/// texts and the power-level flash, records progress and returns to the mode's menu.
/// </summary>
/// <remarks>
/// Partial files by concern: the waves and their countdown (StageManager.Waves.cs), the end of the fight and
/// what it records (StageManager.Finish.cs), the content check (StageManager.Content.cs).
/// </remarks>
public partial class StageManager : Component
{
    public enum ChallengeStates { Play = 0, Finish = 1 }

    public delegate void MyMethod();

    public const string newHighscorePath = "UI/UI-NewHighscore";
    public const string movesListPath = "UI/UI-MovesList";
    public const string waveInfoCanvasPath = GUIOnScreenCanvas.waveInfoPath;
    public const string newDiscoveryCanvasPath = GUIOnScreenCanvas.newDiscoveryPath;

    /// <summary>Preference entry written once the moves list has been shown.</summary>
    public const string movesListTutorialKey = "Moves List Tutorial";

    internal const string finishAdPlacement = "stage-finish";

    public static StageManager? instance;

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;

    internal GUIFunctions? guiFunctions;
    public StateMachine? stateMachine;
    [RuntimeOnly] public ChallengeStates challengeState;
    public SceneNode? leftBorder;
    public SceneNode? rightBorder;
    public SceneNode? topBorder;
    public SceneNode? bottomBorder;
    [RuntimeOnly] public long rank;
    [RuntimeOnly] public long challengeProgress;
    [RuntimeOnly] public long selectedChallenge;
    [RuntimeOnly] public Challenge? challenge;
    [RuntimeOnly] public bool success;
    [RuntimeOnly] public CameraController? cameraController;
    [RuntimeOnly] public CharacterCore? player;
    internal long powerLevelHighscore;
    internal float timeToHideNewHighscore;
    internal SceneObject? UINewHighscore;
    public SceneNode? playerSpawnPoint;
    public SceneNode?[] enemySpawnPoints = [];
    public long gainsCurrency;
    public long gainsAbilityPoints;
    public long gainsUpgradeBasePowerLevel;
    public long gainsUpgradeMaxPowerLevel;
    public long gainsUpgradeEnergy;
    internal bool isReady;
    internal bool finishTrigger;
    internal bool exitTrigger;
    public TextWidget? textWaveInfo;
    public TextWidget? textEnemyCountInfo;
    [RuntimeOnly] public int enemyCount;
    [RuntimeOnly] public int currentWave;
    [RuntimeOnly] public float timeToInitWave = 2f;
    internal float _timeToInitWave = 2f;

    /// <summary>
    /// Authored for a scene that runs its own session (the practice stage): the manager then only holds the
    /// borders the fighters and the camera keep inside, and starts no fight.
    /// </summary>
    [Content] internal bool bordersOnly;

    /// <summary>True once the last step of the finish has run (the mode's menu was asked for).</summary>
    internal bool hasExited;

    // Indexed by the enum's value, so the per-frame TargetState formats no names.
    private static readonly string[] StateNames = [nameof(ChallengeStates.Play), nameof(ChallengeStates.Finish)];

    private StateMachine.DelegateMethod? _win, _loss, _nextWave, _stepA, _stepB;

    protected override void OnCreate()
    {
        instance = this;
        guiFunctions = Object.AddComponent<GUIFunctions>();
    }

    protected override void OnStart()
    {
        if (bordersOnly) return;
        StartChallenge();

        // A stage whose player could not be made has nothing to run, show or teach; StartChallenge said why.
        if (player is null) return;

        UINewHighscore = SpawnInactive(newHighscorePath);
        powerLevelHighscore = DataSystem.highscorePowerLevel;
        if (textWaveInfo is not null) textWaveInfo.Text = "";
        if (textEnemyCountInfo is not null) textEnemyCountInfo.Text = "";

        var prefs = Engine.Preferences;
        if (!prefs.HasKey(movesListTutorialKey))
        {
            guiFunctions?.PauseGame();
            guiFunctions?.OpenWindow(Engine.Services.Content?.LoadObject(movesListPath));
            prefs.SetString(movesListTutorialKey, "True");
        }

        isReady = true;
        challengeState = ChallengeStates.Play;
    }

    private void StartChallenge()
    {
        GameMusicController.instanceRef?.PlayBattleMusic();
        _win = Win;
        _loss = Loss;
        _nextWave = NextWave;
        _stepA = FinishStepA;
        _stepB = FinishStepB;
        stateMachine = new StateMachine();
        stateMachine.AddState(StateNames[0], PlayState, PlayState_Enter, PlayState_Exit);
        stateMachine.AddState(StateNames[1], FinishState, FinishState_Enter, Finish_Exit);
        stateMachine.TargetState(StateNames[(int)challengeState]);

        DataSystem.Initialize();
        DataSystem.cloudSaveTurnCurrent += 1;
        if (DataSystem.cloudSaveTurnCurrent >= DataSystem.cloudSaveTurnTarget) DataSystem.cloudSaveNotification = true;

        rank = DataSystem.rank;
        selectedChallenge = DataSystem.selectedChallenge;
        challengeProgress = DataSystem.challengeProgress;

        challenge = ForThisFight(ChallengeManager.challenge);
        if (challenge.AIProfile is not null) challenge.InstantiateAIProfile();
        else if (challenge.waves.Count > 0)
            Log.Error($"Stage '{Host.ActiveSceneName}': the challenge has no AI profile; each enemy plays with its own.");

        player = SpawnPlayer();

        var rig = Host.FindWithTag("CameraSystem");
        cameraController = rig?.GetComponent<CameraController>();
        if (cameraController is null) Log.Error($"Stage '{Host.ActiveSceneName}': no camera controller on an object tagged CameraSystem; the camera will not follow the fight.");
        else if (player is not null) cameraController.AddPlayer(player.Node);

        timeToInitWave = 2f;
    }

    /// <summary>
    /// The pending challenge as this fight plays it: a copy whose profile the stage may replace by the fight's own
    /// instance. The pending challenge keeps its profile template, so the same challenge can be played again
    /// (a restart, a replay) after this scene and its profile copy are gone.
    /// </summary>
    private static Challenge ForThisFight(Challenge? pending) => pending?.ShallowCopy() ?? new Challenge();

    private CharacterCore? SpawnPlayer()
    {
        var template = GameSystem.GetPlayerCharacter();
        if (template is null)
        {
            Log.Error($"Stage '{Host.ActiveSceneName}': there is no playable fighter named '{DataSystem.selectedCharacter}'; the fight does not start.");
            return null;
        }
        if (template.GetComponent<CharacterDeploy>() is { } deploy) deploy.characterType = CharacterDeploy.CharacterType.Player;
        else Log.Error($"Stage '{Host.ActiveSceneName}': the fighter '{template.Object.Name}' has no CharacterDeploy; it is spawned as it is.");
        var at = playerSpawnPoint.PositionOr(Vector3.Zero);
        return Host.Spawn(template, at, template.Node.LocalRotation);
    }

    private SceneObject? SpawnInactive(string path)
    {
        var template = Engine.Services.Content?.LoadObject(path);
        if (template is null)
        {
            Log.Error($"Stage: no template at '{path}'; the fight goes on without it.");
            return null;
        }
        var copy = Host.Spawn(template);
        copy.SetActive(false);
        return copy;
    }

    protected override void OnFrame()
    {
        if (!isReady) return;
        NewHighscoreFlash();
        stateMachine!.TargetState(StateNames[(int)challengeState]);
        stateMachine.stateUpdate?.Invoke();
    }

    private void NewHighscoreFlash()
    {
        var dt = Clock.DeltaTime;
        var p = player.IsAlive() ? player!.characterStats?.curPowerLevel ?? 0 : 0;
        var beaten = p > powerLevelHighscore;
        if (beaten) powerLevelHighscore = p;
        bool flash;
        // Every new best counts, but only one the player is making (charging, awakening) is cheered: not the
        // fighter's first sight on a fresh save, nor the energy a struck or idle fighter gains back.
        if (beaten && PlayerRaisesItsPower)
        {
            timeToHideNewHighscore = 1f - dt;
            flash = true;
        }
        else if (timeToHideNewHighscore > 0f)
        {
            timeToHideNewHighscore -= dt;
            flash = true;
        }
        else
        {
            flash = false;
        }
        if (UINewHighscore.IsAlive()) UINewHighscore!.SetActive(flash);
    }

    private bool PlayerRaisesItsPower => player is { } p && (p.isPowerUp || p.IsState(CharacterStates.Transformation));

    public void RefreshGUI()
    {
        if (textWaveInfo is not null) textWaveInfo.Text = "Wave: " + currentWave + "/" + WaveCount;
        if (textEnemyCountInfo is not null) textEnemyCountInfo.Text = "Enemy Count: " + enemyCount;
    }

    public void PauseGame() => SetPlayerControl(false);

    /// <summary>Gives the player back its controls, except once the fight is over: the finish keeps it frozen.</summary>
    public void ResumeGame()
    {
        if (challengeState == ChallengeStates.Finish) return;
        SetPlayerControl(true);
    }

    private void SetPlayerControl(bool on)
    {
        if (!player.IsAlive()) return;
        if (player!.GetComponent<PlayerCharacterInput>() is { } input) input.Enabled = on;
        if (player.characterStats?.characterHub is { } hub && hub.IsAlive())
        {
            if (on) hub.Enable();
            else hub.Disable();
        }
    }

    /// <summary>The waves of the challenge being played (its list, whatever builder made it).</summary>
    private int WaveCount => challenge?.waves.Count ?? 0;

    private static void ShowBanner(string path, string text)
    {
        var canvas = Engine.Services.Content?.Load<GUIOnScreenCanvas>(path);
        if (canvas is null) { Log.Error($"Stage: no banner at '{path}' to show \"{text}\"."); return; }
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(canvas, text);
    }
}
