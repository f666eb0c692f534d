namespace Quorvath.Game;

public static partial class ChallengeManager
{
    public static void Reset() => challenge = new Challenge();

    /// <summary>Five random enemies from <paramref name="enemyList"/>, in random waves.</summary>
    public static void CreateNormalChallenge(List<CharacterCore?>? enemyList)
    {
        if (enemyList is null)
        {
            Log.Error("Create Normal Challenge: Can't create challenge without an enemy list");
            return;
        }
        Reset();
        challenge!.Create(5, enemyList, EnemyType.Common);
    }

    public static void CreateCustomChallenge(int enemyCount, List<CharacterCore?>? newCharacterList)
    {
        if (newCharacterList is null)
        {
            Log.Error("Create Custom Challenge: Can't create challenge without a character list");
            return;
        }
        Reset();
        challenge!.Create(enemyCount, newCharacterList, EnemyType.Common);
    }

    /// <summary>
    /// One wave holding the boss the rank of <paramref name="boss"/> picks from the boss roster, at the
    /// record's level and points, with the AI profile of its rank. The challenge keeps the record, so a win
    /// can take it off the list.
    /// </summary>
    public static void CreateSingleEnemyChallenge(BossBattle? boss)
    {
        var template = boss is null ? null : CharacterList.GetBossList()?.GetBoss(boss.rank);
        if (template is null)
        {
            Log.Error("Create Single Enemy Challenge: There is no character with the same name in the boss list");
            return;
        }
        if (template.GetComponent<CharacterDeploy>() is { } deploy) deploy.enemyType = EnemyType.Boss;
        Reset();
        var c = challenge!;
        c.waves.Add(new ChallengeWave { waveEnemyType = EnemyType.Common, characters = { template } });
        // The stage needs a profile and levels; the record's own rank and numbers are what a boss fight has.
        c.InitAIProfile((int)Math.Clamp(boss!.rank, int.MinValue, int.MaxValue));
        c.enemyLevel = boss.level;
        c.enemyUpgradeLevel = boss.abilityPoints;
        c.bossBattle = boss;
    }

    /// <summary>Appends one wave of <paramref name="enemyType"/> holding the listed templates in order; nothing for an empty list.</summary>
    public static void CreateWave(List<CharacterCore?>? characterList, EnemyType enemyType)
    {
        var templates = Challenge.Candidates(characterList);
        if (templates.Count == 0) return;
        challenge ??= new Challenge();
        var wave = new ChallengeWave { waveEnemyType = enemyType };
        wave.characters.AddRange(templates);
        challenge.waves.Add(wave);
    }
}
