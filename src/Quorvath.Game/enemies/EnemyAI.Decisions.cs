namespace Quorvath.Game;

/// <summary>One entry of <see cref="EnemyAI.TryAction"/>: an action and whether its rule passed.</summary>
public readonly record struct AICandidate(StateMachine.DelegateMethod action, bool flag);

// The decision rules: percentage rolls that compare the enemy with its target, the actions they unlock,
// the action tick of each state and the defence against an attacking target and incoming projectiles.
public partial class EnemyAI
{
    /// <summary>Fixed rolls for tests (a whole number in 0..99 per call); null draws from the game's random source.</summary>
    internal Func<int>? rollSource;

    /// <summary>Fixed float draws for tests (min, max → value); null draws from the game's random source.</summary>
    internal Func<float, float, float>? rangeSource;

    // Delegates made once, so the ticks allocate nothing.
    private StateMachine.DelegateMethod _idleTick = null!, _awareTick = null!, _chaseTick = null!, _attackTick = null!,
        _blastTick = null!, _powerUpTick = null!, _retreatTick = null!, _teleportTick = null!, _onTransformed = null!;
    private StateMachine.DelegateMethod _tryDefend = null!, _tryBlast = null!, _tryRetreat = null!, _tryPowerUp = null!,
        _tryPowerDash = null!, _goIdle = null!;

    private void CreateDelegates()
    {
        _idleTick = IdleTick; _awareTick = AwareTick; _chaseTick = ChaseTick; _attackTick = AttackTick;
        _blastTick = BlastTick; _powerUpTick = PowerUpTick; _retreatTick = RetreatTick; _teleportTick = TeleportTick;
        _onTransformed = OnTransformed;
        _tryDefend = TryDefend; _tryBlast = TryBlast; _tryRetreat = TryRetreat; _tryPowerUp = TryPowerUp;
        _tryPowerDash = TryPowerDash; _goIdle = GoIdle;
    }

    /// <summary>A percentage roll: passes when a draw in 0..99 is at most <paramref name="chance"/>.</summary>
    private bool Roll(int chance) => rollSource is null ? GameSystem.GetProbability(chance) : rollSource() <= chance;

    private float RandomRange(float min, float max) => rangeSource is null ? Engine.Random.Range(min, max) : rangeSource(min, max);

    private long OwnPowerLevel => characterStats!.powerLevel;
    private long TargetPowerLevel => TargetStats?.powerLevel ?? 0;

    // ---- rules -----------------------------------------------------------------------------------------

    public bool ChanceToDefend() => Roll(profile!.defendChance);

    public bool ChanceToPowerUp()
    {
        if (!HasTarget) return false;
        var threshold = Rules.PowerUpThreshold(OwnPowerLevel, TargetPowerLevel, profile!.powerUpChance, TargetCore?.isPowerUp ?? false);
        return Roll(threshold) && profile.canPowerUp;
    }

    public bool ChanceToPowerDash()
    {
        if (!HasTarget) return false;
        var threshold = Rules.PowerDashThreshold(OwnPowerLevel, TargetPowerLevel, characterStats!.energyRatio, profile!.powerDashChance);
        return Roll(threshold) && profile.canPowerDash;
    }

    public bool ChanceToRetreat()
    {
        if (!HasTarget) return false;
        var threshold = Rules.RetreatThreshold(OwnPowerLevel, TargetPowerLevel, characterStats!.curHealth,
            TargetStats?.curHealth ?? 0, profile!.retreatChance);
        return Roll(threshold) && profile.canRetreat;
    }

    /// <summary>
    /// A passing roll chooses the blasts the enemy can afford; the choice stays until the Blast state ends,
    /// so a later failing roll still reports it.
    /// </summary>
    public bool ChanceToBlast()
    {
        if (Roll(profile!.blastChance))
        {
            var form = characterCore!.activeTransformation;
            var energy = characterStats!.energy;
            smallBlast = profile.canPrimaryBlast && form?.primaryBlast is { } primary && energy >= primary.cost;
            bigBlast = profile.canSecondaryBlast && form?.secondaryBlast is { } secondary && energy >= secondary.cost;
        }
        return smallBlast || bigBlast;
    }

    public void TryDefend() => Go(Keys.Defend);

    public void TryBlast() => Go(Keys.Blast);

    public void TryRetreat() => Go(Keys.Retreat);

    public void TryPowerUp()
    {
        if (HasTarget) characterCore!.inputPowerUp = true;
    }

    public void TryPowerDash() => characterCore!.inputPowerDash = true;

    private void GoIdle() => Go(Keys.Idle);

    /// <summary>
    /// Runs the first candidate whose flag is true. The flags are computed by the caller while it builds the
    /// list, in order, so every rule in it has drawn its roll, whichever wins.
    /// </summary>
    /// <returns>Whether a candidate ran.</returns>
    public static bool TryAction(ReadOnlySpan<AICandidate> candidates)
    {
        foreach (var c in candidates)
        {
            if (!c.flag) continue;
            c.action();
            return true;
        }
        return false;
    }

    // ---- action ticks ------------------------------------------------------------------------------------

    private void IdleTick()
    {
        if (!Roll(50))
        {
            StopInput();
            return;
        }
        inputX = RandomRange(-1f, 1f);
        inputY = RandomRange(-1f, 1f);
    }

    private void AwareTick()
    {
        StopInput();
        characterCore!.lookRotation = characterTargeting!.TargetDirection(null, true);
        if (TryAction([new(_tryPowerUp, ChanceToPowerUp()), new(_tryRetreat, ChanceToRetreat()), new(_tryBlast, ChanceToBlast())])) return;
        // Nothing to do from afar: close in until the next tick rather than stand out of chase range for
        // ever (a target that stays away would stall the fight).
        characterCore.inputPowerUp = false;
        var direction = characterTargeting.TargetDirection();
        inputX = direction.X;
        inputY = direction.Y;
    }

    private void ChaseTick() =>
        TryAction([new(_tryPowerDash, ChanceToPowerDash()), new(_tryBlast, ChanceToBlast()), new(_tryPowerUp, ChanceToPowerUp())]);

    private void AttackTick()
    {
        if (OwnPowerLevel < TargetPowerLevel && ChanceToRetreat()) Go(Keys.Retreat);
    }

    private void BlastTick() => Go(Keys.Idle);

    private void PowerUpTick()
    {
        if (OwnPowerLevel < characterStats!.upgradePoints.maxPowerLevel)
        {
            if (Roll(Rules.LeavePowerUpThreshold(characterStats.energyRatio))) Go(Keys.Idle);
            return;
        }
        TryAction([new(_tryBlast, ChanceToBlast()), new(_tryPowerUp, ChanceToPowerUp()), new(_goIdle, true)]);
    }

    private void RetreatTick()
    {
        Go(Keys.Idle);
        if (ChanceToPowerUp()) Go(Keys.PowerUp);
    }

    /// <summary>While defending: maybe teleport away, and maybe let the teleport run on into a teleport attack.</summary>
    private void TeleportTick()
    {
        var core = characterCore!;
        var energy = characterStats!.energy;
        if (profile!.canTeleport && energy >= core.teleportCost)
            core.triggerTeleport = Roll(Rules.TeleportThreshold(characterStats.energyRatio, profile.teleportChance, incomingProjectiles.Count > 0));
        if (core.triggerTeleport && profile.canTeleportAttack
            && core.activeTransformation?.teleportAttack is { } teleportAttack && energy >= teleportAttack.cost
            && Roll(50))
        {
            // Letting go of the block makes the teleport end in a teleport attack.
            core.inputBlock = false;
        }
    }

    // ---- defence -------------------------------------------------------------------------------------

    /// <summary>Reacts to the target starting an attack (one defend roll per attack) and to projectiles in flight.</summary>
    private void DefendListener()
    {
        if (stateMachine!.IsState(Keys.Transform) || !profile!.canDefend || !HasTarget) return;
        var targetCore = TargetCore;
        var targetTargeting = TargetTargeting;
        if (targetCore is null || !targetCore.IsState(CharacterStates.Attack) || targetTargeting is null || targetTargeting.IsFacingTarget() <= 0f)
        {
            defendListnened = false;
            return;
        }

        if (!defendListnened)
        {
            if (ChanceToDefend()) TryDefend();
            defendListnened = true;
            defendHitListened = false;
        }
        else if (!characterCore!.isHit)
        {
            defendHitListened = false;
        }
        else if (!defendHitListened)
        {
            // Struck through the guard: tick the current state at once and roll to defend again.
            actionTime = 0f;
            defendListnened = false;
            defendHitListened = true;
        }

        if (incomingProjectiles.Count == 0)
        {
            defendProjectiles = false;
        }
        else if (!defendProjectiles)
        {
            actionTime = 0f;
            defendProjectiles = true;
        }
    }

    // A projectile destroyed without exploding never unregisters; it must not count as in flight.
    private void ForgetVanishedProjectiles()
    {
        if (incomingProjectiles.Count > 0) incomingProjectiles.RemoveAll(static p => !p.IsAlive());
    }

    private void DefendState()
    {
        StopInput();
        ActionTimeMachine(_teleportTick);
        if (characterCore!.isHit)
        {
            // A teleport is considered on every hit taken.
            actionTime = 0f;
            defendHitListened = false;
            defendProjectiles = false;
        }
        if (!HasTarget)
        {
            Go(Keys.Idle);
            actionTime = 0f;
            return;
        }
        var targetCore = TargetCore;
        var attacking = targetCore is not null && targetCore.IsState(CharacterStates.Attack)
            && (TargetTargeting?.IsFacingTarget() ?? 0f) >= 0.5f;
        if (!attacking && incomingProjectiles.Count == 0) Go(Keys.Idle);
    }
}
