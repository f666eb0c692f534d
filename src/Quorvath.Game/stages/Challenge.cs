namespace Quorvath.Game;

public enum ChallengeType { Main = 0, Side = 1, Rank = 2, Training = 3 }

/// <summary>One fight: its kind, the enemy waves, the level the enemies are made at and their AI profile.</summary>
[Serializable]
public partial class Challenge
{
    public const string fallbackAIProfilePath = "Characters/AIProfiles/AIProfile-00";

    /// <summary>Most enemies one generated challenge holds, and most in one of its waves.</summary>
    public const int maxEnemies = 5;
    public const int maxWaveSize = 4;

    public ChallengeType challengeType = ChallengeType.Main;
    public string sideChallengeID = "";
    public string stageName = "";
    public AIProfile? AIProfile;
    public long enemyLevel;
    public long enemyUpgradeLevel;
    public bool triggerAwakeningToUnlock;
    public int awakeningLevel;
    public int challengeEnemyCount;
    public int numberOfWaves;
    public List<ChallengeWave> waves = new();

    /// <summary>The stored boss battle this fight plays, if it is one (a win takes it off the list).</summary>
    public BossBattle? bossBattle;

    /// <summary>A copy sharing the waves, the profile and the boss battle (a field added later is copied too).</summary>
    public Challenge ShallowCopy() => (Challenge)MemberwiseClone();

    /// <summary>
    /// The last profile, in resource order, whose rank is at most <paramref name="rank"/>; "AIProfile-00" when
    /// none is. With the profiles listed by ascending rank that is the strongest one the rank allows.
    /// </summary>
    public void InitAIProfile(int rank)
    {
        AIProfile? chosen = null;
        foreach (var profile in GameSystem.GetEnemyAIProfiles())
            if (profile is not null && profile.rank <= rank) chosen = profile;
        chosen ??= Engine.Services.Content?.Load<AIProfile>(fallbackAIProfilePath);
        if (chosen is null) Log.Error("Init AI Profile: there is no AI profile for rank " + rank + " and no " + fallbackAIProfilePath);
        AIProfile = chosen;
    }

    /// <summary>Swaps the profile template for a copy in the scene, so the fight can change it freely.</summary>
    public void InstantiateAIProfile()
    {
        if (AIProfile is null)
        {
            Log.Error("Instantiate AI Profile: the challenge has no AI profile");
            return;
        }
        if (Engine.Host is not { } host)
        {
            Log.Error("Instantiate AI Profile: there is no scene to spawn the profile in");
            return;
        }
        AIProfile = host.Spawn(AIProfile);
    }

    /// <summary>
    /// Appends random waves of <paramref name="enemyType"/> holding min(<paramref name="enemyCount"/>, 5) enemies
    /// drawn from <paramref name="enemyList"/> with replacement: at most 4 to a wave, and two or more enemies
    /// always spread over two or more waves.
    /// </summary>
    public void Create(int enemyCount, List<CharacterCore?>? enemyList, EnemyType enemyType)
    {
        var remaining = Math.Clamp(enemyCount, 0, maxEnemies);
        challengeEnemyCount = remaining;
        var candidates = Candidates(enemyList);
        if (remaining > 0 && candidates.Count == 0)
        {
            Log.Error("Create Challenge: Can't create waves from an empty enemy list");
            remaining = 0;
        }
        while (remaining > 0)
        {
            var random = Engine.Random;
            var wave = new ChallengeWave { waveEnemyType = enemyType };
            // An empty range gives its minimum, so a last single enemy makes a wave of one.
            var size = remaining > maxWaveSize ? random.Range(1, maxWaveSize + 1) : random.Range(1, remaining);
            for (var i = 0; i < size; i++) wave.characters.Add(candidates[random.Range(0, candidates.Count)]);
            waves.Add(wave);
            remaining -= size;
        }
        numberOfWaves = waves.Count;
    }

    /// <summary>Moves up to <paramref name="count"/> random templates out of <paramref name="pool"/> into a new list.</summary>
    internal static List<CharacterCore?> DrawDistinct(List<CharacterCore?> pool, int count)
    {
        var drawn = new List<CharacterCore?>(count);
        var random = Engine.Random;
        for (var i = 0; i < count && pool.Count > 0; i++)
        {
            var index = random.Range(0, pool.Count);
            Log.Info("Random index: " + index);
            drawn.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return drawn;
    }

    // Empty roster slots are skipped: a wave must only hold templates the stage can spawn.
    internal static List<CharacterCore?> Candidates(List<CharacterCore?>? list)
    {
        if (list is null) return [];
        foreach (var t in list)
            if (t is null) return list.Where(c => c is not null).ToList();
        return list;
    }
}

/// <summary>One wave: fighter templates and their enemy tier.</summary>
[Serializable]
public class ChallengeWave
{
    public EnemyType waveEnemyType = EnemyType.Common;
    public List<CharacterCore?> characters = new();

    /// <summary>What is wrong with authored waves (an empty wave, an empty slot), for the content check of their owner.</summary>
    public static IEnumerable<string> ContentProblems(IReadOnlyList<ChallengeWave?>? waves, string what = "waves")
    {
        if (waves is null) yield break;
        for (var w = 0; w < waves.Count; w++)
        {
            var wave = waves[w];
            if (wave is null || wave.characters.Count == 0) { yield return $"{what}[{w}] has no fighters"; continue; }
            for (var i = 0; i < wave.characters.Count; i++)
                if (wave.characters[i] is null) yield return $"{what}[{w}].characters[{i}] is empty";
        }
    }
}

/// <summary>The pending fight, handed from a menu scene to the stage scene.</summary>
public static partial class ChallengeManager
{
    public static Challenge? challenge;

    [ResetsRunState]
    internal static void ResetRunState() => challenge = null;
}

/// <summary>A named roster of fighter templates.</summary>
public partial class CharacterList : Component
{
    public string listName = "";
    public List<CharacterCore?> characterList = new();
}
