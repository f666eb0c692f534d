namespace Quorvath.Game;

/// <summary>One reward button: its caption shows what it would pay, but its container stays hidden.</summary>
public class RewardVideoButton : Component
{
    public enum RewardVideoType
    {
        Currency = 0,
        AbilityPoints = 1,
        UpgradeEnergy = 2,
        UpgradeBasePowerLevel = 3,
        UpgradeMaxPowerLevel = 4,
    }

    public RewardVideoType rewardType;
    /// <summary>Base amount of the reward, before the collected pot is added.</summary>
    public long value;
    /// <summary>The button's visible container.</summary>
    public SceneObject? container;
    public TextWidget? textValue;

    protected override void OnFrame() => container?.SetActive(false);

    public void Init()
    {
        if (textValue is null) return;
        textValue.Text = rewardType switch
        {
            RewardVideoType.Currency => "x " + GameSystem.StatFormatLong(value + DataSystem.rewardCurrency),
            RewardVideoType.AbilityPoints => "x " + GameSystem.StatFormatLong(value + DataSystem.rewardAbilityPoints),
            _ => "Refill",
        };
    }

    /// <summary>The button's action. No rewarded advert is ever requested, so it does nothing.</summary>
    public void RewardVideoShow() { }
}
