namespace Quorvath.Game;

/// <summary>One stored boss battle: its slot index and the boss's rank, level and ability points.</summary>
[Serializable]
public class BossBattle
{
    public long index;
    public long rank;
    public long level;
    public long abilityPoints;

    public BossBattle(long rank, long level, long abilityPoints)
    {
        this.rank = rank;
        this.level = level;
        this.abilityPoints = abilityPoints;
    }
}
