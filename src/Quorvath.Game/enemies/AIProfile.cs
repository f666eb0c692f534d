namespace Quorvath.Game;

/// <summary>Decision and distance settings of the enemy AI; one spawned copy is shared by the enemies of a fight.</summary>
/// <remarks>
/// The capability flags (rush, teleport attack, blasts, teleport, power-up, power dash) are rewritten by each
/// enemy from its own fighter before it decides; content sets the distances, weights and the attack, defend
/// and retreat permissions.
/// </remarks>
public partial class AIProfile : Component, IContentValidated
{
    public int rank = 1;
    public float actionTime = 2f;
    public float awareDistance = 15f;
    public float chaseDistance = 10f;
    public float attackDistance = 3f;
    public float retreatDistance = 5f;
    public bool canAttack;
    public bool canRushAttack;
    public bool canTeleportAttack;
    public bool canPrimaryBlast;
    public bool canSecondaryBlast;
    public int blastChance;
    public bool canTeleport;
    public int teleportChance;
    public bool canDefend;
    public int defendChance;
    public bool canPowerUp;
    public int powerUpChance;
    public bool canPowerDash;
    public int powerDashChance;
    public bool canRetreat;
    public int retreatChance;

    IEnumerable<string> IContentValidated.ValidateContent()
    {
        // A time of 0 or less would tick every state every frame.
        if (!(actionTime > 0f)) yield return $"actionTime: {actionTime} must be above 0";
        if (!(awareDistance >= 0f)) yield return $"awareDistance: {awareDistance} must not be negative";
        if (!(chaseDistance >= 0f)) yield return $"chaseDistance: {chaseDistance} must not be negative";
        if (!(attackDistance >= 0f)) yield return $"attackDistance: {attackDistance} must not be negative";
        if (!(retreatDistance >= 0f)) yield return $"retreatDistance: {retreatDistance} must not be negative";
        foreach (var (name, weight) in new[]
                 {
                     ("blastChance", blastChance), ("teleportChance", teleportChance), ("defendChance", defendChance),
                     ("powerUpChance", powerUpChance), ("powerDashChance", powerDashChance), ("retreatChance", retreatChance),
                 })
            if (weight < 0) yield return $"{name}: {weight} must not be negative";
    }
}
