/*
 * Runs a dropped item from its appearance to its collection. OnStart finds the player, removes an
 * item the save has no room for and picks a hop target; OnLateFrame then plays the hop, optionally
 * chases the player, and calls PickUp once the player is near. PickUp credits the save through
 * DataSystem and shows text and effects. The collected flag ties these together: once set, the
 * item neither moves nor pays.
 */
namespace Quorvath.Game;

public partial class Drop : IContentValidated
{
    public const string waveInfoCanvasPath = GUIOnScreenCanvas.waveInfoPath;
    public const string floatingTextPath = "UI/UI-Element-DamageText";

    /// <summary>How near the player must come to collect the item once its hop is over.</summary>
    public const float pickUpDistance = 1.25f;
    /// <summary>
    /// Length of the hop toward the player, in world units.
    /// </summary>
    public const float hopLength = 0.5f;
    /// <summary>
    /// Added to speed for each second of following, so a chasing item keeps gaining: from 4 it
    /// reaches 14 after one second.
    /// </summary>
    public const float followAcceleration = 10f;

    /// <summary>
    /// Needed because a destroyed object lives on until the frame's end and could still get a late
    /// frame or a PickUp call.
    /// </summary>
    internal bool collected;

    protected override void OnStart()
    {
        // May be null when no player exists; OnLateFrame then returns before its timer runs, so
        // the item waits in place.
        player = Host.FindWithTag("Player")?.Node;
        DataSystem.Initialize();
        // Runs after Initialize, since the check reads counters and caps from the save data.
        if (!CanStillBeCollected())
        {
            collected = true;
            Host.Destroy(Object);
            return;
        }
        switch (dropType)
        {
            case DropType.AbilityPoint: DataSystem.rewardAbilityPoints += 2; break;
            case DropType.Currency: DataSystem.rewardCurrency += value; break;
        }
        // Fixed once here, so the hop does not bend if the player moves during it.
        jumpToPosition = Node.Position + TowardPlayer() * hopLength;
    }

    protected override void OnLateFrame()
    {
        if (collected || !player.IsAlive()) return;
        var dt = Clock.DeltaTime;
        var position = Node.Position;
        // Above zero the item is hopping and cannot be collected; from zero down it may follow and
        // be picked up.
        startTimer -= dt;
        if (startTimer > 0)
        {
            // Covers a share of the remaining distance each frame: speed 4 and a frame of 0.02 s
            // give 0.08. The clamp stops a long frame from overshooting the target.
            position = Vector3.Lerp(position, jumpToPosition, Math.Clamp(speed * dt, 0f, 1f));
        }
        else if (playerFollow)
        {
            speed += dt * followAcceleration;
            position = Vector3.Lerp(position, player!.Position, Math.Clamp(speed * dt, 0f, 1f));
        }
        // Keeps the item on the z = 0 plane even when the player's position is off it.
        position.Z = 0;
        Node.Position = position;
        // Uses the position after this frame's move. It does not depend on playerFollow, so a
        // resting item is collected when the player walks up to it.
        if (startTimer <= 0 && Vector3.Distance(position, player!.Position) <= pickUpDistance) PickUp();
    }

    /// <summary>Adds the item to the save, shows what it gave, plays its effects and removes it.</summary>
    public void PickUp()
    {
        if (collected) return;
        collected = true;
        // Removal is deferred to the frame's end; asking first means a failing effect cannot make it pay twice.
        Host.Destroy(Object);
        var at = Node.Position;
        switch (dropType)
        {
            case DropType.AbilityPoint:
                DataSystem.abilityPoints += value;
                FloatingText(at, "+" + value + " Ap");
                break;
            case DropType.Currency:
                DataSystem.currency += value;
                FloatingText(at, "+" + value + " Crystals");
                break;
            case DropType.Upgrade:
                GiveUpgrade();
                break;
        }
        if (gfxPickUp is not null) Gfx.TriggerGfx(gfxPickUp, at, gfxPickUp.particleDuration, Vector3.UnitZ, null);
        if (pickUpSfx is not null) Sfx.TriggerSfx(pickUpSfx, at);
    }

    // The stat items stop appearing once the fighter holds as many as it may; the speed items have no cap.
    private bool CanStillBeCollected() => dropType switch
    {
        DropType.AbilityPoint => DataSystem.abilityPoints < DataSystem.abilityPointCarryCap,
        DropType.Upgrade => upgradeType switch
        {
            UpgradeType.BasePowerLevel => DataSystem.upgradeBasePowerLevelDropQuantity < DataSystem.basePowerLevelItemCap,
            UpgradeType.MaxPowerLevel => DataSystem.upgradeMaxPowerLevelDropQuantity < DataSystem.maxPowerLevelItemCap,
            UpgradeType.Energy => DataSystem.upgradeEnergyDropQuantity < DataSystem.energyItemCap,
            _ => true,
        },
        _ => true,
    };

    /// <summary>
    /// Raises the same counter CanStillBeCollected compares with its cap, so each pickup brings
    /// that item nearer to no longer appearing.
    /// </summary>
    private void GiveUpgrade()
    {
        string key;
        switch (upgradeType)
        {
            case UpgradeType.BasePowerLevel:
                DataSystem.upgradeBasePowerLevelDropQuantity += 1;
                key = DataSystem.DataKeys.upgradeBasePowerLevel;
                break;
            case UpgradeType.MaxPowerLevel:
                DataSystem.upgradeMaxPowerLevelDropQuantity += 1;
                key = DataSystem.DataKeys.upgradeMaxPowerLevel;
                break;
            case UpgradeType.Energy:
                DataSystem.upgradeEnergyDropQuantity += 1;
                key = DataSystem.DataKeys.upgradeEnergy;
                break;
            default:
                return;
        }
        // The counter is already raised by now, so missing content or a missing canvas costs only
        // the message, not the upgrade.
        var canvas = Engine.Services.Content?.Load<GUIOnScreenCanvas>(waveInfoCanvasPath);
        if (canvas is not null) GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(canvas, key + " Upgrade Obtained");
    }

    private static void FloatingText(Vector3 at, string message) =>
        GUIFloatingText.TriggerScreenText(at, message, false, Engine.Services.Content?.LoadObject(floatingTextPath));

    // A player standing on the drop point gives no direction; the item then hops in place.
    private Vector3 TowardPlayer()
    {
        if (!player.IsAlive()) return Vector3.Zero;
        var d = player!.Position - Node.Position;
        var length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Zero passes; a negative value is reported because PickUp adds it to the player's points or
    /// currency unchanged.
    /// </summary>
    public IEnumerable<string> ValidateContent()
    {
        if (value < 0) yield return $"value: {value} would take away what the item is meant to give";
    }
}
