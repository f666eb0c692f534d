namespace Quorvath.Game;

/// <summary>
/// A stat block: authored base values, upgrade points, computed final stats or a form's boost.
/// The field name "fetigue" is the save format's and the content's.
/// </summary>
[Serializable]
public class Stats
{
    public long basePowerLevel;
    public long maxPowerLevel;
    public float energy;
    public float fetigue = 10;
    public float moveSpeed;
    public float speedBoost;

    public Stats Copy() => (Stats)MemberwiseClone();
}
