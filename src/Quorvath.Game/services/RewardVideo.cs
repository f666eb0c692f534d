namespace Quorvath.Game;

/// <summary>A claimable reward record and the routine that grants it.</summary>
public class RewardVideo : Component
{
    public RewardType rewardType;
    public TextWidget? textRewardUnitQuantity;
    public int rewardUnitQuantity;
    /// <summary>The upgrade card an upgrade reward would show; nothing reads it yet.</summary>
    public SceneObject? upgrade;

    public void Claim()
    {
        switch (rewardType)
        {
            case RewardType.Exp:
                var key = DataSystem.selectedCharacter + DataSystem.DataKeys.exp;
                DataSystem.SetLong(key, DataSystem.GetLong(key) + rewardUnitQuantity);
                break;
            case RewardType.AbilityPoints:
                DataSystem.abilityPoints += rewardUnitQuantity;
                break;
            case RewardType.RankUp:
                DataSystem.rank += rewardUnitQuantity;
                break;
            case RewardType.Upgrade:
                // What an upgrade reward grants is not settled; until it is, it grants nothing rather than ranks.
                Log.Info("Reward: an upgrade reward grants nothing yet");
                break;
        }
    }
}
