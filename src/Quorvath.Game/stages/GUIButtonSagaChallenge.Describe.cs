/*
 * Derives two things from an episode's authored values: the line that describes its fight and a
 * list of mistakes in those values. Both depend on Kind, which matches the method name on the play
 * button against the four start methods, so rewiring the button changes which fields are described
 * and checked. BuildChallenge switches on the same value, which keeps the text in step with the
 * fight. Init writes the result of Details into textDetails, and the helpers below it only format
 * text, drawing nothing at random.
 */
using System.Globalization;
using System.Text;

namespace Quorvath.Game;

// What an episode says about its fight before it starts, and what the content check asks of it. Both read the
// play button's handler: it decides which of the authored values the fight is built from.
public partial class GUIButtonSagaChallenge : IContentValidated
{
    /// <summary>
    /// None covers a missing button, a missing handler and any other method name; BuildChallenge
    /// then prepares the challenge without adding a wave.
    /// </summary>
    public enum StartKind { None, Normal, Custom, Elite, RandomBoss }

    /// <summary>Which start operation the play button calls.</summary>
    public StartKind Kind => buttonGameobject?.GetComponent<UiButton>()?.OnClick?.Method switch
    {
        nameof(StartChallengeNormal) => StartKind.Normal,
        nameof(StartChallengeCustom) => StartKind.Custom,
        nameof(StartChallengeElite) => StartKind.Elite,
        nameof(StartChallengeRandomBoss) => StartKind.RandomBoss,
        _ => StartKind.None,
    };

    /// <summary>"Skiv ×2, then Brannoc (boss)  ·  Level 3  ·  Desert Night": who, how strong and where.</summary>
    public string Details()
    {
        var who = Kind switch
        {
            StartKind.Normal => Drawn(enemyCount, Names(enemyList?.characterList)),
            StartKind.Custom => Waves(customWaves),
            StartKind.Elite => Elites(Names(eliteList)),
            StartKind.RandomBoss => "A boss: " + Either(Names(CharacterList.GetBossList()?.characterList)),
            _ => "",
        };
        // Same condition as in InitChallenge, which otherwise draws the stage only when the fight
        // is built, so no name can be given here.
        var where = enableCustomStage && stageName.Length > 0 ? stageName : "a random stage";
        return who + "  ·  Level " + GameSystem.StatFormatLong(enemyLevel) + "  ·  " + where;
    }

    /// <summary>
    /// Null lists and null entries are dropped, and templates sharing a name count once, so the
    /// result's Count is of different names, not of roster entries.
    /// </summary>
    private static List<string> Names(IEnumerable<CharacterCore?>? templates) =>
        (templates ?? []).OfType<CharacterCore>().Select(CharacterCore.NameOf).Distinct().ToList();

    /// <summary>
    /// Three names read "A, B or C"; with two, the join has a single item and gives "A or B".
    /// </summary>
    private static string Either(List<string> names) => names.Count switch
    {
        0 => "nobody",
        1 => names[0],
        _ => string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1],
    };

    private static string Times(string name, int n) => n > 1 ? name + " ×" + n.ToString(CultureInfo.InvariantCulture) : name;

    private static string Drawn(int count, List<string> names)
    {
        var n = Math.Clamp(count, 0, Challenge.maxEnemies);
        if (names.Count == 1) return Times(names[0], n);
        // With n = 1 this reads "1 foe: A or B", with n = 2 "2 foes from A or B".
        return n + (n == 1 ? " foe: " : " foes from ") + Either(names);
    }

    /// <summary>
    /// The 3 matches BuildElite, whose Range(1, 4) draws one to three different fighters; change
    /// both together. Two names give "1–2 elites from A or B".
    /// </summary>
    private static string Elites(List<string> names) => names.Count switch
    {
        0 => "No elite",
        1 => "Elite " + names[0],
        _ => "1–" + Math.Min(3, names.Count) + " elites from " + Either(names),
    };

    private static string Waves(IReadOnlyList<ChallengeWave?> waves)
    {
        var text = new StringBuilder();
        foreach (var wave in waves)
        {
            if (wave is null || wave.characters.Count == 0) continue;
            // Tests the text rather than the wave's index, so skipped waves at the front leave no
            // leading ", then ".
            if (text.Length > 0) text.Append(", then ");
            var first = true;
            // Groups keep the order of first appearance, even for scattered entries: Skiv,
            // Brannoc, Skiv becomes "Skiv ×2 and Brannoc".
            foreach (var group in wave.characters.OfType<CharacterCore>().GroupBy(CharacterCore.NameOf))
            {
                if (!first) text.Append(" and ");
                first = false;
                text.Append(Times(group.Key, group.Count()));
            }
            if (wave.waveEnemyType != EnemyType.Common) text.Append(wave.waveEnemyType == EnemyType.Boss ? " (boss)" : " (elite)");
        }
        return text.Length > 0 ? text.ToString() : "Nobody";
    }

    /// <summary>
    /// Runs lazily, one message per problem, each opening with the field to correct; an empty
    /// sequence means nothing was found.
    /// </summary>
    public IEnumerable<string> ValidateContent()
    {
        if (challengeType is not (ChallengeType.Main or ChallengeType.Side)) yield return $"challengeType: an episode is Main or Side, not {challengeType}";
        if (challengeIndex < 1) yield return "challengeIndex: episodes are numbered from 1";
        if (challengeType == ChallengeType.Side && parent is null) yield return "parent: a side challenge needs the main episode it belongs to";
        // A null parent does not match this pattern, so it is reported only by the check above.
        if (challengeType == ChallengeType.Side && parent is { challengeType: not ChallengeType.Main }) yield return "parent: must be a main episode";
        if (prevEpisode is not null && (prevEpisode.challengeType != ChallengeType.Side || prevEpisode.parent != parent))
            yield return "prevEpisode: must be a side challenge of the same main episode";
        // Stops here because Kind would be None without a button and add a second message for the
        // same cause; the stage and reward checks wait too.
        if (buttonGameobject?.GetComponent<UiButton>() is null) { yield return "buttonGameobject: the episode needs a play button"; yield break; }
        switch (Kind)
        {
            case StartKind.None:
                yield return "buttonGameobject: the play button must call StartChallengeNormal, StartChallengeCustom, StartChallengeElite or StartChallengeRandomBoss";
                break;
            case StartKind.Normal:
                // Counting through Names makes a roster holding only null entries fail like an
                // empty one.
                if (enemyList is null || Names(enemyList.characterList).Count == 0) yield return "enemyList: a normal episode needs a roster to draw its enemies from";
                if (enemyCount < 1) yield return "enemyCount: a normal episode needs at least one enemy";
                break;
            case StartKind.Custom:
                if (customWaves.Length == 0) yield return "customWaves: a custom episode needs at least one wave";
                foreach (var p in ChallengeWave.ContentProblems(customWaves, "customWaves")) yield return p;
                break;
            case StartKind.Elite:
                if (Names(eliteList).Count == 0) yield return "eliteList: an elite episode needs at least one fighter";
                break;
        }
        if (enableCustomStage && stageName.Length == 0) yield return "stageName: a custom stage needs the stage's name";
        if (enableCustomStage && stageName.Length > 0 && !GameSystem.levels.Contains(stageName))
            yield return $"stageName: '{stageName}' is not a fight stage ({string.Join(", ", GameSystem.levels)})";
        if (triggerUnlockable && awakeningLevelToUnlock < 1) yield return "awakeningLevelToUnlock: a reward must discover at least the first awakening set";
    }
}
