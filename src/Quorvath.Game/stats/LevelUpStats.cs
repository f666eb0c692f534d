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

    public long GetExpToLevelUp() => throw new NotImplementedException();
    public void AdjustExp(long value) => throw new NotImplementedException();
    public void Load() => throw new NotImplementedException();
    public void Save() => throw new NotImplementedException();
    public void InitLevelUpStats(string characterName, CharacterDeploy.CharacterType characterType) => throw new NotImplementedException();
    public void LevelUp(Logic? logic) => throw new NotImplementedException();
}
