namespace Quorvath.Game;

/// <summary>Kinds of reward a reward record can carry.</summary>
public enum RewardType
{
    Currency = 0,
    AbilityPoints = 1,
    Exp = 2,
    LevelUp = 3,
    RankUp = 4,
    Upgrade = 5,
}

/// <summary>A reward: what kind, and how much.</summary>
[Serializable]
public class Reward
{
    public RewardType rewardType;
    public int value;

    public void Init() { }
}

/// <summary>The same record under its second name, which older layouts use.</summary>
[Serializable]
public class Rewards : Reward;

/// <summary>A marker for an object that groups reward records; it has no behaviour.</summary>
public class RewardCollection : Component;

/// <summary>The rewarded-advert system: switched off in this game, so neither operation does anything.</summary>
public class MonetizationSystem
{
    public void Initialize() { }

    public void TestMediation() { }
}
