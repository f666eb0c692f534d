/*
 * Checks the game's static helpers for chance rolls, number and time text, random stages and
 * content lookup. The helpers take no services as arguments but use those of the current bed, so a
 * test prepares the bed's random source or content library first and then calls them. The small
 * component classes are named in the content text and passed as type arguments, which lets the
 * lookups run without the real roster, stats and profiles.
 */
using System.Globalization;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Tests.Game.Core;

/// <summary>Stand-ins for the roster, stats and AI profile components, which belong to other parts of the game.</summary>
public sealed class CoreTestRoster : Component
{
    /// <summary>
    /// Filled from the content entry of the same name; its "~" item becomes a null slot, hence the
    /// nullable element type.
    /// </summary>
    public List<SceneObject?> characterList = new();
}

public sealed class CoreTestStats : Component
{
    public string characterName = "";
}

public sealed class CoreTestProfile : Component
{
    public long rank;
}

public class GameSystemTests : IDisposable
{
    private readonly GameFrameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Because the comparison includes the chance itself, 0 still succeeds on a draw of 0 and 37
    /// succeeds on 38 of the 100 draws; -1 never succeeds, and 99 already always does.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(99)]
    [InlineData(100)]
    public void A_roll_succeeds_when_a_draw_in_0_to_99_is_at_most_the_chance(int chance)
    {
        _bed.Services.Random.Reseed(77);
        // The same seed gives the same sequence, so the two stay in step just as long as
        // GetProbability makes exactly one draw per call.
        var twin = new RandomSource(77);
        for (var i = 0; i < 2000; i++)
            Assert.Equal(twin.Range(0, 100) <= chance, GameSystem.GetProbability(chance));
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so formatting by negating first would
    /// break on that row.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.000")]
    [InlineData(1234567L, "1.234.567")]
    [InlineData(-1500L, "-1.500")]
    [InlineData(long.MinValue, "-9.223.372.036.854.775.808")]
    public void Large_numbers_are_grouped_in_threes_with_dots_whatever_the_culture(long value, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is altered. Its separator and sign would show
        // up in the text if a helper used the current culture.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberGroupSeparator = "'";
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        try
        {
            Assert.Equal(text, GameSystem.StatFormatLong(value));
            Assert.Equal(text, GameSystem.ParseFloatToStringFormat(value));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Fractions are cut off, not rounded, and hours do not wrap at a day: 3725.9 is 1 * 3600 + 2 *
    /// 60 + 5.9, giving 1:02:05, and 90000 / 3600 gives 25 hours.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00:00")]
    [InlineData(59.99f, "0:00:59")]
    [InlineData(3725.9f, "1:02:05")]
    [InlineData(3599.9f, "0:59:59")]
    [InlineData(90000f, "25:00:00")]
    public void Play_time_reads_as_hours_minutes_seconds(float seconds, string text)
    {
        Assert.Equal(text, TotalGameTime.ParseToTime(seconds));
    }

    [Fact]
    public void Random_stages_come_from_the_twenty_and_all_of_them_come_up()
    {
        var seen = new HashSet<string>();
        // Even drawing would give each of the 20 stages about 100 hits, so a missing one points to
        // a fault rather than bad luck.
        for (var i = 0; i < 2000; i++) seen.Add(GameSystem.RandomLevel());
        Assert.Equal(20, GameSystem.levels.Count);
        Assert.True(seen.SetEquals(GameSystem.levels));
    }

    private void LoadContent()
    {
        // Profile 10 is listed before 00 so that insertion order cannot pass for resource order.
        // The assembly argument is where the component names in the text are looked up.
        _bed.Services.Content = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Characters/Playable/00-CharacterList"] = "name: List\ncomponents:\n  CoreTestRoster:\n    characterList: [Characters/Playable/Deru, ~, Characters/Playable/Ruzed]\n",
            ["Characters/Playable/Deru"] = "name: Deru\ncomponents:\n  CoreTestStats: { characterName: Deru }\n",
            ["Characters/Playable/Ruzed"] = "name: Ruzed\ncomponents:\n  CoreTestStats: { characterName: Ruzed }\n",
            ["Characters/AIProfiles/AIProfile-10"] = "name: P10\ncomponents:\n  CoreTestProfile: { rank: 10 }\n",
            ["Characters/AIProfiles/AIProfile-00"] = "name: P00\ncomponents:\n  CoreTestProfile: { rank: 1 }\n",
        }, typeof(GameSystemTests).Assembly);
    }

    /// <summary>
    /// The first selector takes the list from the roster, the second the name from a template; a
    /// template without stats yields null and so no name.
    /// </summary>
    private static SceneObject? PlayerCharacter() =>
        GameSystem.GetPlayerCharacter<CoreTestRoster, SceneObject>(r => r.characterList, t => t.GetComponent<CoreTestStats>()?.characterName);

    [Fact]
    public void The_players_fighter_is_the_roster_template_named_by_the_selection()
    {
        LoadContent();
        DataSystem.Initialize();

        // Ruzed stands behind the null slot, so the lookup has to get past it.
        DataSystem.selectedCharacter = "Ruzed";
        Assert.Equal("Ruzed", PlayerCharacter()?.Name);
        // This is ordinary text that matches no template; the result is null and nothing is logged
        // as an error.
        DataSystem.selectedCharacter = "Null";
        Assert.Null(PlayerCharacter());
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void AI_profiles_load_in_resource_order_and_missing_content_gives_nothing_and_an_error()
    {
        LoadContent();
        Assert.Equal([1L, 10L], GameSystem.GetEnemyAIProfiles<CoreTestProfile>().Select(p => p.rank));

        _bed.Services.Content = null;
        DataSystem.Initialize();
        Assert.Empty(GameSystem.GetEnemyAIProfiles<CoreTestProfile>());
        Assert.Null(PlayerCharacter());
        Assert.Equal(2, _bed.Log.Errors.Count());
    }
}
