namespace Quorvath.Game;

/// <summary>
/// One form of a fighter: a child object holding the form's figure, rig, auras, stat boost and five
/// abilities with their unlock data. The form receives its clips' animation events and forwards them to the core.
/// </summary>
public partial class Transformation : Component
{
    public AwakeningSet? awakeningSet;
    public CharacterCore? characterCore;
    public string transformationName = "";
    public float energyCost;
    public FigureRenderer? transformationModel;
    public EffectEmitter? normalAura;
    public int normalAuraMaxParticles = 50;
    public EffectEmitter? powerUpAura;
    public EffectEmitter? powerDashAura;
    public Gfx? gfxTransformation;
    public Ability? comboAttack;
    public int rushAttackReq;
    public int rushUnlockCost;
    public bool isRushUnlocked;
    public Ability? rushAttack;
    public int teleportAttackReq;
    public int teleportAttackUnlockCost;
    public bool isTeleportAttackUnlocked;
    public Ability? teleportAttack;
    public int primaryBlastReq;
    public int primaryBlastUnlockCost;
    public bool isPrimaryBlastUnlocked;
    public Ability? primaryBlast;
    public int secondaryBlastReq;
    public int secondaryBlastUnlockCost;
    public bool isSecondaryBlastUnlocked;
    public Ability? secondaryBlast;
    public int transformationLevelToUnlockReq;
    public int transformationUnlockCostStatus;
    public Stats statBoost = new();
    public int extraCost;

    public int transformationUnlockCost => throw new NotImplementedException();

    public bool isAvailable(string characterName) => throw new NotImplementedException();
    public void setAvailable(string characterName) => throw new NotImplementedException();
    public bool isUnlocked(string characterName) => throw new NotImplementedException();
    public void RefreshTransformationAbilities() => throw new NotImplementedException();
    public void VerifyAbilities() => throw new NotImplementedException();
    public void Init(CharacterCore cCore) => throw new NotImplementedException();
    public static void AuraEnable(EffectEmitter? ps, bool enable) => throw new NotImplementedException();
}

/// <summary>A group of forms beyond the base form; one set is active at a time. Its object's name identifies it in the save.</summary>
public partial class AwakeningSet : Component
{
    public long unlockRequirement;
    public bool AIRevertDisable;
    public bool AIEnergyDrainDisable;
    public List<Transformation?> transformations = new();
    internal bool isInit;

    public void SetAwakeningRequirement(long newUnlockRequirement) => throw new NotImplementedException();
    public bool isDiscovered(string characterName) => throw new NotImplementedException();
    public void Discover(string characterName) => throw new NotImplementedException();
    public void Undiscover(string characterName) => throw new NotImplementedException();
}
