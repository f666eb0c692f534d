namespace Quorvath.Game;

/// <summary>
/// One episode of a saga's episode list: a numbered main episode or a side challenge attached to one. Its
/// authored values describe the fight; its play button's handler is one of the four ways to start it.
/// </summary>
/// <remarks>The content check and the line that names the fight are in GUIButtonSagaChallenge.Describe.cs.</remarks>
public partial class GUIButtonSagaChallenge : Component
{
    public long challengeIndex;
    public ChallengeType challengeType = ChallengeType.Main;
    public GUIButtonSagaChallenge? parent;
    public GUIButtonSagaChallenge? prevEpisode;
    public int AIProfileRank = 1;
    public long enemyLevel = 1;
    public long enemyStatPoints;
    public int enemyCount = 1;
    public CharacterList? enemyList;
    public List<CharacterCore?> eliteList = new();
    public ChallengeWave[] customWaves = [];
    public SceneObject? rewardIcon;
    public bool triggerUnlockable;
    public int awakeningLevelToUnlock;
    public bool enableCustomStage;
    public string stageName = "";
    public SceneObject? buttonGameobject;
    public SceneObject? challengeNumber;
    public SceneObject? outlineIcon;
    public SceneObject? lockedIcon;
    [RuntimeOnly] public GUIFunctions? guiFunctions;

    /// <summary>The episode's title.</summary>
    public string episodeName = "";
    public TextWidget? textTitle;
    /// <summary>The line that names the fight: who, how strong, where.</summary>
    public TextWidget? textDetails;
    /// <summary>Shown once the episode has been won.</summary>
    public SceneObject? clearedIcon;

    public static readonly Color clearedOutline = new(0.45f, 0.48f, 0.56f);
    /// <summary>The ring of an episode not open yet: dim, so only open episodes wear the authored colour.</summary>
    public static readonly Color lockedOutline = new(0.26f, 0.3f, 0.45f);

    private bool _initialised;
    private Color _openOutline;

    protected override void OnStart() => Init();

    /// <summary>The number, title and line of the episode; safe to call more than once.</summary>
    public void Init()
    {
        if (challengeNumber?.GetComponentInChildren<TextWidget>(includeInactive: true) is { } number)
            number.Text = challengeType == ChallengeType.Side && parent is not null ? parent.challengeIndex + " - " + challengeIndex : challengeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        challengeNumber?.SetActive(true);
        outlineIcon?.SetActive(true);
        if (textTitle is not null) textTitle.Text = episodeName;
        if (textDetails is not null) textDetails.Text = Details();
        if (_initialised) return;
        _initialised = true;
        if (Outline is { } outline) _openOutline = outline.Color;
        guiFunctions = Object.AddComponent<GUIFunctions>();
    }

    private ImageWidget? Outline => outlineIcon?.GetComponent<ImageWidget>();

    public void EnableChallenge()
    {
        buttonGameobject?.SetActive(true);
        lockedIcon?.SetActive(false);
        if (_initialised && Outline is { } outline) outline.Color = _openOutline;
    }

    public void DisableChallenge()
    {
        buttonGameobject?.SetActive(false);
        lockedIcon?.SetActive(true);
        clearedIcon?.SetActive(false);
        if (Outline is { } outline) outline.Color = lockedOutline;
    }

    public void SetChallengeCleared()
    {
        if (Outline is { } outline) outline.Color = clearedOutline;
        rewardIcon?.SetActive(false);
        clearedIcon?.SetActive(true);
    }

    /// <summary>Whether this button is one the player can press now.</summary>
    public bool IsPlayable => buttonGameobject is { ActiveSelf: true };

    // ---- the four ways to start ---------------------------------------------------------------------------

    /// <summary>Random waves of <see cref="enemyCount"/> fighters drawn from <see cref="enemyList"/>.</summary>
    public void StartChallengeNormal()
    {
        BuildNormal();
        StartLevel();
    }

    /// <summary>The authored waves, in order.</summary>
    public void StartChallengeCustom()
    {
        BuildCustom();
        StartLevel();
    }

    /// <summary>One elite wave of one to three different fighters from <see cref="eliteList"/>.</summary>
    public void StartChallengeElite()
    {
        BuildElite();
        StartLevel();
    }

    /// <summary>One boss drawn from the boss roster, fought as a boss.</summary>
    public void StartChallengeRandomBoss()
    {
        BuildRandomBoss();
        StartLevel();
    }

    /// <summary>Fills the pending challenge as the play button's start would, without loading the stage (for tools).</summary>
    public void BuildChallenge()
    {
        switch (Kind)
        {
            case StartKind.Normal: BuildNormal(); break;
            case StartKind.Custom: BuildCustom(); break;
            case StartKind.Elite: BuildElite(); break;
            case StartKind.RandomBoss: BuildRandomBoss(); break;
            default: InitChallenge(); break;
        }
    }

    private void BuildNormal()
    {
        InitChallenge();
        ChallengeManager.challenge!.Create(enemyCount, enemyList?.characterList, EnemyType.Common);
    }

    private void BuildCustom()
    {
        InitChallenge();
        foreach (var wave in customWaves)
            if (wave is not null) ChallengeManager.challenge!.waves.Add(wave);
    }

    private void BuildElite()
    {
        InitChallenge();
        var count = Engine.Random.Range(1, 4);
        // A copy: the draw takes from the pool, and the candidates may be the authored list itself.
        ChallengeManager.CreateWave(Challenge.DrawDistinct(Challenge.Candidates(eliteList).ToList(), count), EnemyType.Elite);
    }

    private void BuildRandomBoss()
    {
        InitChallenge();
        // An episode with no wave would be won two seconds in without a blow: the boss it promises comes here.
        var bosses = Challenge.Candidates(CharacterList.GetBossList()?.characterList);
        if (bosses.Count == 0) Log.Error("Start Random Boss: the boss roster is empty; the episode has no enemy.");
        else ChallengeManager.CreateWave([bosses[Engine.Random.Range(0, bosses.Count)]], EnemyType.Boss);
    }

    private void InitChallenge()
    {
        ChallengeManager.Reset();
        var c = ChallengeManager.challenge!;
        c.stageName = enableCustomStage && !string.IsNullOrEmpty(stageName) ? stageName : GameSystem.RandomLevel();
        if (challengeType == ChallengeType.Side) c.sideChallengeID = GetSideChallengeID();
        c.InitAIProfile(AIProfileRank);
        c.challengeType = challengeType;
        c.enemyLevel = enemyLevel;
        c.enemyUpgradeLevel = enemyStatPoints;
        c.triggerAwakeningToUnlock = triggerUnlockable;
        c.awakeningLevel = awakeningLevelToUnlock;
        DataSystem.currentSagaChallenge = (int)challengeIndex;
    }

    // The stage the challenge recorded: a second random draw here would load another stage than the one named.
    private void StartLevel()
    {
        var stage = ChallengeManager.challenge!.stageName;
        if (guiFunctions is not null) guiFunctions.LoadLevel(stage);
        else Host.LoadScene(stage);
        MenuAdverts.Interstitial();
    }

    public string GetSideChallengeID() =>
        DataSystem.selectedCharacter + DataSystem.selectedSaga + (parent?.challengeIndex ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "-" + challengeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + DataSystem.DataKeys.isComplete;

    public bool IsComplete() => DataSystem.GetBool(GetSideChallengeID());
}
