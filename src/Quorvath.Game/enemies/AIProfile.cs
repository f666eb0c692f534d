namespace Quorvath.Game;

/// <summary>Decision and distance settings of the enemy AI; one spawned copy is shared by the enemies of a fight.</summary>
public partial class AIProfile : Component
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
}
