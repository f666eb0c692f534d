/*
 * Carries the enemy from state to state by target distance, a shared countdown and the core's
 * progress. InitStateList registers these methods with the state machine, and OnFrame invokes the
 * current update once per frame, after its own checks on health, camera and defence. Updates steer
 * through inputX and inputY, which OnFrame copies to the core before the update runs, so new
 * steering reaches the core a frame later. Distance checks follow the action tick, so their state
 * request comes after the tick's own.
 */
namespace Quorvath.Game;

// The behaviour states. Distances and the action time come from the profile; each state's periodic
// decision is its action tick (EnemyAI.Decisions.cs).
public partial class EnemyAI
{
    private float Distance => characterTargeting!.TargetDistance();

    private void StopInput() => inputX = inputY = 0f;

    private void Go(string state) => stateMachine!.TargetState(state);

    /// <summary>Counts the action time down and runs <paramref name="logic"/> when it runs out.</summary>
    private void ActionTimeMachine(StateMachine.DelegateMethod logic)
    {
        // An exit that leaves 0 makes the next state's first update tick at once: 0 minus any
        // positive frame time is below 0. A state entered from inside a tick waits a full profile
        // action time instead.
        actionTime -= Clock.DeltaTime;
        if (actionTime > 0f) return;
        logic();
        // After the tick, so a state change inside it does not keep the 0 its exit wrote.
        actionTime = profile!.actionTime;
    }

    // ---- Wait: another fighter holds the camera --------------------------------------------------------

    private void WaitState_Enter() { }

    private void WaitState()
    {
        // OnFrame requests Wait again each frame while another node holds the camera event, so
        // this passes only once the event is released.
        if (CameraController.eventTargetTransform is null) Go(Keys.Idle);
    }

    private void WaitState_Exit() { }

    // ---- Idle -----------------------------------------------------------------------------------------

    private void IdleState_Enter() => StopInput();

    private void IdleState()
    {
        ActionTimeMachine(_idleTick);
        if (Distance <= profile!.awareDistance) Go(Keys.Aware);
    }

    private void IdleState_Exit() => actionTime = 0f;

    // ---- Aware ----------------------------------------------------------------------------------------

    private void AwareState_Enter() { }

    private void AwareState()
    {
        ActionTimeMachine(_awareTick);
        var d = Distance;
        // The extra 1 keeps an enemy at the border from flickering: with an awareDistance of 20,
        // Idle notices at 20 but Aware lets go only above 21.
        if (d > profile!.awareDistance + 1f) Go(Keys.Idle);
        if (d <= profile.chaseDistance) Go(Keys.Chase);
    }

    private void AwareState_Exit()
    {
        // The aware tick may have left the charge input held; without this release it would carry
        // on into the next state.
        characterCore!.inputPowerUp = false;
        actionTime = 0f;
    }

    // ---- Chase ----------------------------------------------------------------------------------------

    private void ChaseState_Enter() => characterCore!.inputPowerUp = false;

    private void ChaseState()
    {
        // Steering is renewed every frame, while the chase tick decides only when the countdown
        // ends.
        var direction = characterTargeting!.TargetDirection();
        inputX = direction.X;
        inputY = direction.Y;
        ActionTimeMachine(_chaseTick);
        var d = Distance;
        if (profile!.canAttack && d <= profile.attackDistance) Go(Keys.Attack);
        if (d > profile.chaseDistance + 1f) Go(Keys.Idle);
    }

    private void ChaseState_Exit() => actionTime = 0f;

    // ---- Attack ---------------------------------------------------------------------------------------

    private void AttackState_Enter() { }

    private void AttackState()
    {
        ActionTimeMachine(_attackTick);
        var core = characterCore!;
        if (profile!.canAttack)
        {
            // Every frame: the core itself decides whether a new attack starts or the combo goes on.
            core.comboLevel = 10;
            var form = core.activeTransformation;
            // A dash turns into the rush attack only if the form has it unlocked; otherwise the
            // combo is used.
            core.TriggerAbility(core.isPowerDashing && profile.canRushAttack ? form?.rushAttack : form?.comboAttack);
        }
        else
        {
            // Clears the steering that Chase left behind.
            StopInput();
        }
        if (Distance > profile.attackDistance + 1f) Go(Keys.Chase);
    }

    private void AttackState_Exit() => actionTime = 0f;

    // ---- Blast ----------------------------------------------------------------------------------------

    private void BlastState_Enter()
    {
        StopInput();
        var core = characterCore!;
        var form = core.activeTransformation;
        // Both flags can be set by one roll; the secondary blast then wins.
        if (bigBlast) core.TriggerAbility(form?.secondaryBlast);
        else if (smallBlast) core.TriggerAbility(form?.primaryBlast);
        core.comboLevel = 10;
    }

    private void BlastState()
    {
        // Blast is entered from a tick, so the countdown starts full and caps the state at one
        // action time if the core stays in Attack.
        ActionTimeMachine(_blastTick);
        if (!characterCore!.IsState(CharacterStates.Attack)) Go(Keys.Idle);
    }

    private void BlastState_Exit()
    {
        // ChanceToBlast reports a standing choice even after a failed roll, so a flag left set
        // would trigger another blast.
        smallBlast = false;
        bigBlast = false;
        actionTime = 0f;
    }

    // ---- Defend (its update is the defence logic) ------------------------------------------------------

    private void DefendState_Enter()
    {
        actionTime = 0f;
        characterCore!.inputBlock = true;
    }

    private void DefendState_Exit()
    {
        // Lets DefendListener roll again, even against the same attack.
        defendListnened = false;
        characterCore!.inputBlock = false;
        actionTime = 0f;
    }

    // ---- PowerUp --------------------------------------------------------------------------------------

    private void PowerUpState_Enter() => characterCore!.inputPowerUp = true;

    private void PowerUpState()
    {
        ActionTimeMachine(_powerUpTick);
        if (Distance <= profile!.chaseDistance) Go(Keys.Idle);
    }

    private void PowerUpState_Exit()
    {
        characterCore!.inputPowerUp = false;
        actionTime = 0f;
    }

    // ---- Transform: hold power-up until the core changes form, then show it for a moment ---------------

    private void TransformState_Enter()
    {
        characterStats!.AdjustEnergy(characterStats.characterFinalStats.energy);
        hasTransformed = false;
        // Sends the other enemies to Wait until the event is released.
        CameraController.eventTargetTransform = Node;
    }

    private void TransformState()
    {
        var core = characterCore!;
        core.moveInput = Vector3.Zero;
        core.inputPowerUp = true;
        // OnFrame skips its own call while transforming; a call there without the callback would
        // absorb the level change, and hasTransformed would stay false.
        TransformationMachine(_onTransformed);
        if (!hasTransformed) return;
        core.inputPowerUp = false;
        // Counting starts in the update that sees the new form: with frames of 0.5 s, 2 falls to
        // 1.5, 1, 0.5 and 0, and the fourth update leaves.
        finishTransformTime -= Clock.DeltaTime;
        if (finishTransformTime > 0f) return;
        finishTransformTime = 2f;
        Go(Keys.Idle);
    }

    private void OnTransformed()
    {
        hasTransformed = true;
        finishTransformTime = 2f;
    }

    private void TransformState_Exit()
    {
        Log.Error((characterCore?.logName ?? Object.Name) + ": Exited transformation state");
        // Another fighter may have claimed the event since, and its claim must stand.
        if (CameraController.eventTargetTransform == Node) CameraController.eventTargetTransform = null;
    }

    // ---- Retreat --------------------------------------------------------------------------------------

    private void RetreatState_Enter()
    {
        // The escape direction is taken once, on entry, and does not follow the target afterwards.
        var direction = characterTargeting!.TargetDirection();
        inputX = -direction.X;
        inputY = -direction.Y;
        var core = characterCore!;
        core.inputPowerUp = false;
        if (ChanceToPowerDash()) core.inputPowerDash = true;
    }

    private void RetreatState()
    {
        // Ends the retreat after one action time even if retreatDistance is not reached.
        ActionTimeMachine(_retreatTick);
        if (Distance > profile!.retreatDistance) Go(Keys.Idle);
    }

    private void RetreatState_Exit() => actionTime = 0f;
}
