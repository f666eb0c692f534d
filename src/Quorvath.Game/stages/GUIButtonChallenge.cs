namespace Quorvath.Game;

/// <summary>
/// One challenge of the rank ladder's row: its press builds the fight of its level at the stored rank (normal
/// up to level 4, with an extra wave at 4; elite from 5) and loads a random stage.
/// </summary>
public class GUIButtonChallenge : Component
{
    /// <summary>The first challenge level that is an elite fight, and the one with the extra wave.</summary>
    public const int firstEliteLevel = 5, extraWaveLevel = 4;

    /// <summary>Fighters in the extra wave of level 4, and most in an elite wave.</summary>
    public const int extraWaveSize = 3, eliteWaveSize = 5;

    private GUIChallengeSelection? challengeSelection;
    private Color defaultColor;
    public UiButton? button;
    public ImageWidget? border;
    public SceneObject? borderShine;
    private GUIFunctions? guiFunctions;
    [RuntimeOnly] public List<CharacterCore?> availableCharacterList = new();
    [RuntimeOnly] public List<CharacterCore?> newWaveEnemyList = new();

    /// <summary>The level this button's press passes (shown on it, and read by the menu's line under the row).</summary>
    public int challengeLevel = 1;
    /// <summary>"Level 16" and "1–2 foes": how strong the fight is and how many come, at the rank shown.</summary>
    public TextWidget? textDetails;
    /// <summary>Shown while this level has been won at this rank.</summary>
    public SceneObject? clearedIcon;

    public void Init(GUIChallengeSelection menu)
    {
        challengeSelection = menu;
        button ??= GetComponent<UiButton>();
        if (border is not null) defaultColor = border.Color;
        borderShine?.SetActive(false);
    }

    public void NormalState()
    {
        if (border is not null) border.Color = defaultColor;
        borderShine?.SetActive(false);
    }

    public void SelectedState()
    {
        if (border is not null) border.Color = Color.White;
        borderShine?.SetActive(true);
    }

    /// <summary>Writes how strong the fight of this level is at rank <paramref name="rank"/> and whether it was won.</summary>
    public void ShowFor(long rank, long challengeProgress)
    {
        var elite = challengeLevel >= firstEliteLevel;
        if (textDetails is not null)
            textDetails.Text = "Level " + GameSystem.StatFormatLong(EnemyLevel(rank, elite)) + "\n" + Foes(challengeLevel);
        clearedIcon?.SetActive(challengeLevel < challengeProgress);
    }

    /// <summary>How many enemies the fight of a level brings.</summary>
    public static string Foes(int level)
    {
        if (level >= firstEliteLevel) return "Up to " + eliteWaveSize + " elites";
        var most = Math.Min(level, Challenge.maxEnemies) - 1;
        var foes = most <= 1 ? "1 foe" : "1–" + most + " foes";
        return level == extraWaveLevel ? foes + " + " + extraWaveSize : foes;
    }

    public void ButtonStartChallenge(int challengeLevel)
    {
        Log.Info("Button Challenge Level: " + challengeLevel);
        DataSystem.selectedChallenge = challengeLevel;
        if (challengeSelection is not null) challengeSelection.selectedChallenge = challengeLevel;
        if (challengeLevel < firstEliteLevel)
        {
            CreateNormalChallenge(challengeLevel);
            if (challengeLevel == extraWaveLevel) AddEliteWave(extraWaveSize);
        }
        else
        {
            CreateEliteChallenge(challengeLevel);
        }
        guiFunctions ??= Object.AddComponent<GUIFunctions>();
        guiFunctions.LoadLevel(GameSystem.RandomLevel());
        MenuAdverts.Interstitial();
    }

    // ---- the fights -----------------------------------------------------------------------------------------

    private static long StoredRank => Math.Max(DataSystem.rank, 1);

    private static Challenge StartRankChallenge(int profileRank)
    {
        ChallengeManager.Reset();
        var c = ChallengeManager.challenge!;
        c.challengeType = ChallengeType.Rank;
        c.triggerAwakeningToUnlock = false;
        c.awakeningLevel = 0;
        c.InitAIProfile(profileRank);
        return c;
    }

    private static int ProfileRank(long rank) => (int)Math.Min(rank, int.MaxValue);

    public void CreateNormalChallenge(int challengeLevel)
    {
        var r = StoredRank;
        var c = StartRankChallenge(ProfileRank(r));
        c.enemyLevel = EnemyLevel(r, elite: false);
        c.enemyUpgradeLevel = EnemyUpgradeLevel(r, challengeLevel, elite: false);
        var most = Math.Min(challengeLevel, Challenge.maxEnemies);
        // An empty range gives its minimum, so levels 1 and 2 bring one enemy.
        var count = Engine.Random.Range(1, most);
        c.Create(count, ByRank(CharacterList.GetNormalList()?.characterList, r), EnemyType.Common);
    }

    public void CreateEliteChallenge(int challengeLevel)
    {
        var r = StoredRank;
        var c = StartRankChallenge(ProfileRank(r + 2));
        c.enemyLevel = EnemyLevel(r, elite: true);
        c.enemyUpgradeLevel = EnemyUpgradeLevel(r, challengeLevel, elite: true);
        var pool = ByRank(CharacterList.GetallCharacters(), r);
        ChallengeManager.CreateWave(Challenge.DrawDistinct(pool, eliteWaveSize), EnemyType.Elite);
    }

    /// <summary>One more wave of up to <paramref name="count"/> different fighters of the rank, of the common tier.</summary>
    public void AddEliteWave(int count)
    {
        availableCharacterList = ByRank(CharacterList.GetallCharacters(), StoredRank);
        newWaveEnemyList = Challenge.DrawDistinct(availableCharacterList, count);
        ChallengeManager.CreateWave(newWaveEnemyList, EnemyType.Common);
    }

    /// <summary>The templates of <paramref name="roster"/> whose rank is at most <paramref name="rank"/>, in roster order.</summary>
    public static List<CharacterCore?> ByRank(IEnumerable<CharacterCore?>? roster, long rank) =>
        (roster ?? []).Where(t => t?.GetComponent<CharacterStats>() is { } s && s.characterRank <= rank).ToList();

    // ---- the strength formulas --------------------------------------------------------------------------------

    /// <summary>q = ⌊(r − 3) / 3⌋, for ranks from 3.</summary>
    private static long Q(long r) => (r - 3) / 3;

    /// <summary>The level enemies are made at, at rank <paramref name="r"/> (at least 1).</summary>
    public static long EnemyLevel(long r, bool elite)
    {
        r = Math.Max(r, 1);
        var level = r < 3 ? r : elite ? r + 2 * Q(r) + 2 : r + Q(r) + 1;
        return Grow(level, r, 1.25f);
    }

    /// <summary>The upgrade points enemies are made with, at rank <paramref name="r"/> and challenge level <paramref name="level"/>.</summary>
    public static long EnemyUpgradeLevel(long r, long level, bool elite)
    {
        r = Math.Max(r, 1);
        var upgrade = r < 3 ? r + level - 1 : elite ? r + 4 * Q(r) + 3 + level : r + Q(r) + level;
        return Grow(upgrade, r, elite ? 1.75f : 1.5f);
    }

    // ⌊r / 9⌋ steps, each in single precision on the value so far and truncated before the next.
    private static long Grow(long value, long r, float factor)
    {
        for (var i = 0L; i < r / 9; i++) value = (long)(value * factor);
        return value;
    }
}
