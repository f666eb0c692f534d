namespace Quorvath.Game;

/// <summary>A fighter's level, experience and ability points, and the experience curve between levels.</summary>
[Serializable]
public partial class LevelUpStats
{
    /// <summary>Run once per level gained or lost.</summary>
    public delegate void Logic();

    public bool isInit;
    public CharacterDeploy.CharacterType characterType;
    public string characterName = "";
    public long level = 1;
    public long abilityPoints;
    public long exp;
    public long expToLevelUp;
    internal long expLevelUpAdjust;
    internal long currentLevel;

    public LevelUpStats() { }

    public LevelUpStats(long newExpLevelUpAdjust)
    {
        expLevelUpAdjust = newExpLevelUpAdjust;
        level = 1;
    }

    private bool IsPlayer => characterType == CharacterDeploy.CharacterType.Player;

    /// <summary>Experience needed to leave level <paramref name="n"/>: a + (n + a)(n − 1).</summary>
    internal long Curve(long n) => expLevelUpAdjust + (n + expLevelUpAdjust) * (n - 1);

    public long GetExpToLevelUp() => Curve(level);

    public void AdjustExp(long value)
    {
        exp += value;
        // Banked at once so a fight left half way keeps what it earned; a level change saves in LevelUp.
        if (exp < expToLevelUp) DataSystem.SetLong(characterName + DataSystem.DataKeys.exp, exp);
    }

    public void Load()
    {
        if (!IsPlayer) return;
        level = DataSystem.GetLong(characterName + DataSystem.DataKeys.level);
        if (level <= 0) level = 1;
        abilityPoints = DataSystem.GetLong(characterName + DataSystem.DataKeys.abilityPoints);
        exp = DataSystem.GetLong(characterName + DataSystem.DataKeys.exp);
    }

    public void Save()
    {
        if (!IsPlayer) return;
        DataSystem.SetLong(characterName + DataSystem.DataKeys.level, level);
        DataSystem.SetLong(characterName + DataSystem.DataKeys.abilityPoints, abilityPoints);
        DataSystem.SetLong(characterName + DataSystem.DataKeys.exp, exp);
    }

    public void InitLevelUpStats(string characterName, CharacterDeploy.CharacterType characterType)
    {
        this.characterName = characterName ?? "";
        this.characterType = characterType;
        if (IsPlayer) Load();
        isInit = true;
        currentLevel = level;
        expToLevelUp = Curve(level);
    }

    public void LevelUp(Logic? logic)
    {
        if (!isInit) return;

        while (exp >= expToLevelUp)
        {
            exp -= expToLevelUp;
            level += 1;
            if (IsPlayer && level >= DataSystem.levelCap)
            {
                level = DataSystem.levelCap;
                exp = 0;
            }
            expToLevelUp = Curve(level);
            abilityPoints += 3;
            logic?.Invoke();
            Save();
        }

        while (exp < 0 && level > 0)
        {
            exp += expToLevelUp;
            level -= 1;
            expToLevelUp = Curve(level);
            logic?.Invoke();
            Save();
        }

        if (currentLevel != level && level >= 1)
        {
            currentLevel = level;
            var t = Curve(level);
            exp = (long)(exp / (float)expToLevelUp * t);
            expToLevelUp = t;
            Save();
        }

        if (level <= 0)
        {
            level = 1;
            exp = 0;
            // Level 0's threshold is 0, which would hand out a free level on the next call; and the save
            // should hold the level the fighter really has.
            currentLevel = level;
            expToLevelUp = Curve(level);
            Save();
        }
    }
}
