namespace Quorvath.Game;

/// <summary>
/// A fighter's numbers: final stats from base, upgrades and the active form's boost; the live power
/// level, health, energy and fatigue; levelling; the damage of each hit; and the hub it feeds.
/// </summary>
public partial class CharacterStats : Component
{
    public CharacterCore? characterCore;
    public string characterRace = "";
    public string characterName = "";
    public long characterCost;
    public long characterRank = 1;
    public bool isDiscoverable;
    public GUICharacterHub? characterHub;
    public long expLevelUpAdjust = 5;
    internal bool triggerLevelUp;
    public LevelUpStats? levelUpStats;
    public int characterExpValue;
    public Stats characterBaseSettings = new();
    public Stats upgradePoints = new();
    public Stats characterFinalStats = new();
    public long curBasePowerLevel;
    public long curMaxPowerLevel;
    public long curPowerLevel;
    public float statStabilizer = 0.25f;
    public long maxHealth;
    public long curHealth;
    public float energy;
    public float powerUpSpeed;
    public float fatigue;
    public float baseDamage;
    public float maxDamage;
    public float hpRatio;
    internal float enRatio;
    internal float ftRatio;

    public void SetCharacterHub(GUICharacterHub? hub) => throw new NotImplementedException();
    public void CharacterStatsInit() => throw new NotImplementedException();
    public void LoadUpgradePointStats() => throw new NotImplementedException();
    public void CalculateFullStats() => throw new NotImplementedException();
    public void InitCurrentStats() => throw new NotImplementedException();
    public void AdjustHealth(long delta) => throw new NotImplementedException();
    public void AdjustEnergy(float delta) => throw new NotImplementedException();
    public void AdjustFatigue(float delta) => throw new NotImplementedException();
    public void RefreshHealth() => throw new NotImplementedException();
    public void RefreshEnergy() => throw new NotImplementedException();
    public void RefreshFatigue() => throw new NotImplementedException();
    public long DamageOutput(float damageMultipler, long stat, SceneNode? target) => throw new NotImplementedException();

    public long powerLevel => throw new NotImplementedException();
    public float powerLevelRatio => throw new NotImplementedException();
    public float healthRatio => throw new NotImplementedException();
    public float energyRatio => throw new NotImplementedException();
    public float fatigueRatio => throw new NotImplementedException();
    public int criticalChance => throw new NotImplementedException();
    public long damage => throw new NotImplementedException();
    public bool isDiscovered { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}
