namespace Quorvath.Game;

/// <summary>One entry of a drop table: an item and its chance.</summary>
[Serializable]
public partial class EnemyDrop
{
    public SceneObject? dropGameobject;
    public int chance;

    public bool CanDrop() => throw new NotImplementedException();
}

/// <summary>Every drop item, rolled once each when an enemy dies.</summary>
[Serializable]
public partial class EnemyDropCollection
{
    public List<EnemyDrop> dropList = new();

    public void TriggerDrop(Vector3 dropPosition, long currencyValue) => throw new NotImplementedException();
}

/// <summary>A pick-up dropped by a defeated enemy.</summary>
public partial class Drop : Component
{
    public enum DropType { AbilityPoint = 0, Upgrade = 1, Currency = 2 }
    public enum UpgradeType { BasePowerLevel = 0, MaxPowerLevel = 1, Energy = 2, MoveSpeed = 3, DashSpeed = 4 }

    public DropType dropType;
    public UpgradeType upgradeType;
    public bool playerFollow;
    public Gfx? gfxPickUp;
    public Sfx? pickUpSfx;
    public int value = 1;
    public int dropChance = 25;
    public SceneNode? player;
    public float speed = 5f;
    public float startTimer = 0.5f;
    internal Vector3 jumpToPosition;
}
