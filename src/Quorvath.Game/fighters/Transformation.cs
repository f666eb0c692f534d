/*
 * Prepares a fighter's form for play and keeps its unlock state in the save. Init must run before
 * the rest is relied on: it stores the core, reads the unlock flags, swaps the abilities and auras
 * named in content for copies under this form, records the unlock cost and hands the level
 * requirement to the AwakeningSet. From then on the rig's events pass through the form to that
 * core. Both classes save flags in DataSystem under keys joined from the fighter's name and their
 * own, so changing either name leaves the old flags behind.
 */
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
    /// <summary>
    /// Snapshot of transformationUnlockCost taken in Init; later changes to the boost or the base
    /// stats do not reach it.
    /// </summary>
    public int transformationUnlockCostStatus;
    public Stats statBoost = new();
    public int extraCost;

    private const float UnlockCostCap = 100;

    /// <summary>
    /// Ability points to unlock this form, from its boost measured against the fighter's base stats: the
    /// points above 100 are worth less and less, and the whole never passes 250 before <see cref="extraCost"/>.
    /// </summary>
    public int transformationUnlockCost
    {
        get
        {
            var b = statBoost;
            var s = characterCore?.characterStats?.characterBaseSettings;
            var e = (long)(b.energy * 1.5f);
            // Without a core or its base settings this part counts as 0, so the cost comes out
            // lower before Init. Boosts of 50 and 50 on base levels 10 and 20 give (500 + 1000) /
            // 200 = 7.5, cut to 7.
            var p = s is null ? 0 : (long)((float)(b.basePowerLevel * s.basePowerLevel + b.maxPowerLevel * s.maxPowerLevel) / 200f);
            var f = (long)(b.fetigue * 2f);
            // Only the speed part is floored at zero; a negative energy, power or fetigue part
            // lowers the sum.
            var speed = Math.Max(0, (long)(b.moveSpeed + b.speedBoost));
            var a = e + p + f + speed;
            long extra = 0;
            if (a > UnlockCostCap)
            {
                var reduced = a;
                do
                {
                    // Each cut of a tenth, rounded down, that it takes to bring the sum to 100 or
                    // below adds 7 points. A sum of 125 goes to 112, then 100: two cuts, 14
                    // points, so the cost is 100 + 14 = 114.
                    reduced = (long)((float)reduced * 0.9f);
                    extra += 7;
                } while (reduced > UnlockCostCap);
            }
            var cost = extra + Math.Min(a, (long)UnlockCostCap);
            // The 250 limit applies before extraCost is added, so extraCost can carry the price
            // past it.
            return extraCost + (int)Math.Min(cost, 250);
        }
    }

    private string ownerName => characterCore?.characterStats?.characterName ?? "";

    public bool isAvailable(string characterName)
    {
        // With no core or level stats the level reads as 0, and then only a requirement of 0 or
        // less, or the saved flag, makes the form available.
        var level = characterCore?.characterStats?.levelUpStats?.level ?? 0;
        return level >= transformationLevelToUnlockReq || DataSystem.GetBool(characterName + transformationName + DataSystem.DataKeys.isAvailable);
    }

    public void setAvailable(string characterName) => DataSystem.SetBool(characterName + transformationName + DataSystem.DataKeys.isAvailable, true);

    /// <summary>
    /// The unlock flag's key is the two names with no suffix; the availability and ability keys add
    /// one to the same prefix.
    /// </summary>
    public bool isUnlocked(string characterName) => DataSystem.GetBool(characterName + transformationName);

    public void RefreshTransformationAbilities()
    {
        // The four flags are cached copies of the save, so call this again after an unlock is
        // written. The prefix needs characterCore; without it the fighter's name is empty and
        // other keys are read. The combo attack has no flag.
        var prefix = ownerName + transformationName;
        isRushUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.rushAttack);
        isTeleportAttackUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.teleportAttack);
        isPrimaryBlastUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.primaryBlast);
        isSecondaryBlastUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.secondaryBlast);
    }

    public void VerifyAbilities()
    {
        VerifyAbility(ref comboAttack);
        VerifyAbility(ref rushAttack);
        VerifyAbility(ref teleportAttack);
        VerifyAbility(ref primaryBlast);
        VerifyAbility(ref secondaryBlast);
    }

    // Each fighter owns its ability objects, even where the content points at shared templates.
    private void VerifyAbility(ref Ability? ability)
    {
        if (ability is null || ability.IsDestroyed) return;
        // Passed by ref so that the form's field ends up holding the copy. A second call would
        // copy the copy and leave the first one under this node.
        var copy = Host.Spawn(ability, Node);
        var o = copy.Object;
        o.Name = ability.Object.Name;
        o.Node.LocalPosition = Vector3.Zero;
        o.Node.LocalScale = Vector3.One;
        o.SetActive(false);
        ability = copy;
    }

    public void Init(CharacterCore cCore)
    {
        // Comes first because the save prefix and the power part of the cost are both read through
        // the core.
        characterCore = cCore;
        RefreshTransformationAbilities();
        VerifyAbilities();
        transformationUnlockCostStatus = transformationUnlockCost;
        // Forms are set up in list order, so a set keeps the requirement of its first form.
        awakeningSet?.SetAwakeningRequirement(transformationLevelToUnlockReq);
        if (normalAura is not null)
        {
            normalAura = CopyAura(normalAura);
            Log.Info("particle4");
        }
        if (powerUpAura is not null) powerUpAura = CopyAura(powerUpAura);
        if (powerDashAura is not null) powerDashAura = CopyAura(powerDashAura);
    }

    private EffectEmitter CopyAura(EffectEmitter aura)
    {
        // Hides the source's children before spawning so that the copy starts hidden too; the
        // source itself stays hidden afterwards.
        AuraEnable(aura, false);
        var copy = Host.Spawn(aura, Node);
        copy.Node.LocalPosition = Vector3.Zero;
        copy.Node.LocalRotation = Quaternion.Identity;
        return copy;
    }

    /// <summary>Shows or hides an aura: its direct children that carry no emitter of their own.</summary>
    public static void AuraEnable(EffectEmitter? ps, bool enable)
    {
        if (ps is null || ps.IsDestroyed) return;
        var node = ps.Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i).Object;
            // Children with an emitter keep their active state, as do the aura's own object and
            // anything deeper.
            if (child.GetComponent<EffectEmitter>() is null) child.SetActive(enable);
        }
    }

    // ---- animation events, forwarded to the fighter ------------------------------------------------

    public void _animationSync() => characterCore?._animationSyncAbilityAnimation();
    /// <summary>
    /// These forwards do nothing while the form has no core, so an event arriving before Init is
    /// dropped.
    /// </summary>
    public void _animationAdjustKnockbackTime(float timer) => characterCore?._animationAdjustKnockbackTime(timer);
    public void _animationAdjustKnockbackSpeed(float speed) => characterCore?._animationAdjustKnockbackSpeed(speed);
    public void _animationLookToTarget() => characterCore?._animationLookToTarget();
    public void _animationTriggerBlast() => characterCore?._animationTriggerBlast();
    public void _animationAttackHitEnable() => characterCore?._animationAttackHitEnable();
    public void _animationAttackHitDisable() => characterCore?._animationAttackHitDisable();
    public void _animationPowerDashTrigger() => characterCore?._animationPowerDashTrigger();
    public void _animationPowerUpTrigger() => characterCore?._animationPowerUpTrigger();
    public void _animationStepInTrigger(float speed) => characterCore?._animationStepInTrigger(speed);
    public void _animationTriggerSfx(Sfx? sfx) => characterCore?._animationTriggerSfx(sfx);

    public void _animationTriggerGfx(Gfx? gfx)
    {
        if (characterCore is null) return;
        // Plays at the figure's position, or at the form's own once the figure is missing or
        // destroyed.
        var at = transformationModel.IsAlive() ? transformationModel!.Node.Position : Node.Position;
        characterCore.TriggerGfx(gfx, at);
    }

    public void _animationTriggerGfxCustom(Gfx? gfx)
    {
        if (gfx is null) return;
        // Bypasses the core: the template's own timer sets the lifetime, and with no parent the
        // effect stays where it appeared instead of following the fighter.
        Gfx.TriggerGfx(gfx, Node.Position, gfx.timer, Node.Forward, null);
    }

    public void _animationTriggerPunchSwing() => characterCore?._animationTriggerPunchSwing();
    public void _animationTriggerFootstep() => characterCore?._animationTriggerFootstep();
    public void _animationTriggerTransformation() => characterCore?._animationTriggerTransformation();
    public void _animationTriggerTransformationEnd() => characterCore?._animationTriggerTransformationEnd();

    public void _animationTriggerTeleport(float distance)
    {
        // The core's teleport trigger is static and takes the core as an argument, hence the
        // explicit null check.
        if (characterCore is not null) CharacterCore._animationGlobalTeleportTrigger(characterCore, distance);
    }
}

/// <summary>A group of forms beyond the base form; one set is active at a time. Its object's name identifies it in the save.</summary>
public partial class AwakeningSet : Component
{
    /// <summary>
    /// The first SetAwakeningRequirement call overwrites whatever value content gave this.
    /// </summary>
    public long unlockRequirement;
    public bool AIRevertDisable;
    public bool AIEnergyDrainDisable;
    public List<Transformation?> transformations = new();
    internal bool isInit;

    /// <summary>Only the first call counts: the set keeps its first form's requirement.</summary>
    public void SetAwakeningRequirement(long newUnlockRequirement)
    {
        if (isInit) return;
        unlockRequirement = newUnlockRequirement;
        isInit = true;
    }

    /// <summary>
    /// This key has the same shape as a form's unlock key, so a set's object must not share its
    /// name with a form of the same fighter, or the two would share one flag.
    /// </summary>
    public bool isDiscovered(string characterName) => DataSystem.GetBool(characterName + Object.Name);
    public void Discover(string characterName) => DataSystem.SetBool(characterName + Object.Name, true);
    public void Undiscover(string characterName) => DataSystem.SetBool(characterName + Object.Name, false);
}
