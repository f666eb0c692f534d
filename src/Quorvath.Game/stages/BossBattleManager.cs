namespace Quorvath.Game;

/// <summary>
/// The stored list of boss battles, loaded, saved and edited as a whole. The rank ladder awards one for every
/// tenth rank first reached; a won battle leaves the list.
/// </summary>
public class BossBattleManager : Component
{
    public static List<BossBattle> LoadBossBattleList()
    {
        var list = new List<BossBattle>();
        for (long i = 0; i < DataSystem.bossBattleCount; i++) list.Add(DataSystem.GetBossBattle(i));
        return list;
    }

    public static void SaveBossBattleList(List<BossBattle> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        DataSystem.bossBattleCount = 0;
        for (var i = 0; i < list.Count; i++)
        {
            DataSystem.AddBossBattle(i, list[i]);
            DataSystem.bossBattleCount = i + 1;
        }
    }

    public static void AddBossBattle(BossBattle bossBattle)
    {
        ArgumentNullException.ThrowIfNull(bossBattle);
        var list = LoadBossBattleList();
        list.Add(bossBattle);
        SaveBossBattleList(list);
    }

    /// <summary>The first stored battle whose rank is <paramref name="index"/>; none past the count.</summary>
    public static BossBattle? GetBossBattleAtIndex(long index)
    {
        if (index > DataSystem.bossBattleCount) return null;
        return LoadBossBattleList().FirstOrDefault(b => b.rank == index);
    }

    public static void RemoveBossBattleAtIndex(long index)
    {
        if (index < 0 || index >= DataSystem.bossBattleCount)
        {
            Log.Error("BossBattle Remove Index Out of range!");
            return;
        }
        var list = LoadBossBattleList();
        list.RemoveAt((int)index);
        SaveBossBattleList(list);
    }

    public static void ClearBossList() => DataSystem.bossBattleCount = 0;

    // ---- what awards and ends them ---------------------------------------------------------------------------

    /// <summary>
    /// A new best rank that is a multiple of 10 calls out the boss of that rank, made as strong as the rank's
    /// first elite fight. True when one was added.
    /// </summary>
    public static bool AwardForRank(long bestRank)
    {
        if (bestRank < GUIChallengeSelection.bossBattleEvery || bestRank % GUIChallengeSelection.bossBattleEvery != 0) return false;
        AddBossBattle(new BossBattle(bestRank,
            GUIButtonChallenge.EnemyLevel(bestRank, elite: true),
            GUIButtonChallenge.EnemyUpgradeLevel(bestRank, GUIButtonChallenge.firstEliteLevel, elite: true)));
        Log.Info("Boss battle awarded for rank " + bestRank);
        return true;
    }

    /// <summary>A won boss battle leaves the list: the record in its slot, or the first one equal to it.</summary>
    public static void RecordWin(BossBattle won)
    {
        ArgumentNullException.ThrowIfNull(won);
        var list = LoadBossBattleList();
        var at = won.index >= 0 && won.index < list.Count && Same(list[(int)won.index], won) ? (int)won.index : list.FindIndex(b => Same(b, won));
        if (at < 0)
        {
            Log.Error($"Boss battle: the won battle of rank {won.rank} is no longer in the list; nothing is removed.");
            return;
        }
        RemoveBossBattleAtIndex(at);
    }

    private static bool Same(BossBattle a, BossBattle b) => a.rank == b.rank && a.level == b.level && a.abilityPoints == b.abilityPoints;
}
