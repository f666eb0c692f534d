namespace Quorvath.Game;

/// <summary>One entry of a drop table: an item and its chance.</summary>
[Serializable]
public partial class EnemyDrop
{
    public SceneObject? dropGameobject;
    public int chance;

    /// <summary>A roll in 0..99 at most <see cref="chance"/>: a chance of 0 still wins once in a hundred.</summary>
    public bool CanDrop() => GameSystem.GetProbability(chance);
}

/// <summary>Every drop item, rolled once each when an enemy dies.</summary>
[Serializable]
public partial class EnemyDropCollection
{
    public const string dropItemsFolder = "Drop Items";

    public List<EnemyDrop> dropList = new();

    /// <summary>One entry per object under "Drop Items", in resource order, with its item's own chance.</summary>
    public EnemyDropCollection()
    {
        if (!Engine.IsInstalled || Engine.Services.Content is not { } content) return;
        foreach (var item in content.LoadAll<SceneObject>(dropItemsFolder))
            dropList.Add(new EnemyDrop { dropGameobject = item, chance = item.GetComponent<Drop>()?.dropChance ?? 0 });
    }

    /// <summary>
    /// Rolls every entry once and spawns each winner at <paramref name="dropPosition"/>; a currency item carries
    /// <paramref name="currencyValue"/> when that is above 0, else its own value.
    /// </summary>
    public void TriggerDrop(Vector3 dropPosition, long currencyValue)
    {
        foreach (var entry in dropList)
        {
            if (!entry.CanDrop()) continue;
            var item = entry.dropGameobject;
            if (!item.IsAlive()) continue;
            if (Engine.Host is not { } host)
            {
                Log.Error("Trigger Drop: there is no scene to drop items in");
                return;
            }
            var copy = SpawnInactive(host, item!);
            if (currencyValue > 0 && copy.GetComponent<Drop>() is { dropType: Drop.DropType.Currency } drop)
                drop.value = (int)Math.Min(currencyValue, int.MaxValue);
            copy.Node.Position = dropPosition;
            copy.SetActive(true);
            Log.Info(copy.Name + " Dropped");
        }
    }

    // The copy starts only once it stands where it dropped (its start aims the hop from there).
    private static SceneObject SpawnInactive(SceneHost host, SceneObject item)
    {
        var wasActive = item.ActiveSelf;
        item.SetActive(false);
        try { return host.Spawn(item); }
        finally { item.SetActive(wasActive); }
    }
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
    [RuntimeOnly] public SceneNode? player;
    public float speed = 5f;
    public float startTimer = 0.5f;
    internal Vector3 jumpToPosition;
}
