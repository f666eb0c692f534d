namespace Quorvath.Game;

public enum ChallengeType { Main = 0, Side = 1, Rank = 2, Training = 3 }

/// <summary>One fight: its kind, the enemy waves, the level the enemies are made at and their AI profile.</summary>
[Serializable]
public partial class Challenge
{
    public ChallengeType challengeType = ChallengeType.Main;
    public string sideChallengeID = "";
    public string stageName = "";
    public AIProfile? AIProfile;
    public long enemyLevel;
    public long enemyUpgradeLevel;
    public bool triggerAwakeningToUnlock;
    public int awakeningLevel;
    public int challengeEnemyCount;
    public int numberOfWaves;
    public List<ChallengeWave> waves = new();

    public void InitAIProfile(int rank) => throw new NotImplementedException();
    public void InstantiateAIProfile() => throw new NotImplementedException();
    public void Create(int enemyCount, List<CharacterCore?>? enemyList, EnemyType enemyType) => throw new NotImplementedException();
}

/// <summary>One wave: fighter templates and their enemy tier.</summary>
[Serializable]
public class ChallengeWave
{
    public EnemyType waveEnemyType = EnemyType.Common;
    public List<CharacterCore?> characters = new();
}

/// <summary>The pending fight, handed from a menu scene to the stage scene.</summary>
public static partial class ChallengeManager
{
    public static Challenge? challenge;
}

/// <summary>A named roster of fighter templates.</summary>
public partial class CharacterList : Component
{
    public string listName = "";
    public List<CharacterCore?> characterList = new();
}
