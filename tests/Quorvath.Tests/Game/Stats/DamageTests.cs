/*
 * Checks the critical chance, the damage roll and the number that floats over the target, using
 * two fighters set against each other in the constructor. Tests fix both energy shares first,
 * because the chance depends on the lead of one over the other. For exact results they reseed the
 * engine's random source and make the same draws, in the same order, from a second RandomSource
 * with that seed. One draw more or less in DamageOutput shifts all later values, so a change to
 * its draws has to be matched here.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Stats;

public class DamageTests : IDisposable
{
    private readonly FighterBed _bed = new();
    private readonly CharacterStats _attacker, _victim;

    public DamageTests()
    {
        _attacker = _bed.Initialised("Deru", position: new Vector3(-1, 0, 0));
        _victim = _bed.Initialised("Goon", tag: "Enemy", position: new Vector3(1, 0, 0));
        // Oppose also runs a frame, so targeting has picked its opponent before a test reads the
        // chance.
        _bed.Oppose(_attacker, _victim);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Each share is a fraction of the fighter's own capacity, so 1 and 0 mean a full attacker
    /// against an empty victim.
    /// </summary>
    private void Shares(float own, float target)
    {
        _attacker.energy = _attacker.characterFinalStats.energy * own;
        _victim.energy = _victim.characterFinalStats.energy * target;
    }

    /// <summary>
    /// The chance is 10 plus 60 times the energy lead: a lead of 0.5 gives 40 and a full lead gives
    /// 70. A negative lead counts as none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10)]
    [InlineData(1f, 0f, 70)]
    [InlineData(0.75f, 0.25f, 40)]
    [InlineData(0f, 1f, 10)]           // less energy in hand than the target: the floor
    public void Critical_chance_grows_with_the_energy_lead_over_the_target(float own, float target, int expected)
    {
        Shares(own, target);
        Assert.Equal(expected, _attacker.criticalChance);
        Assert.Contains(_attacker.LogName + ": Crit chance: " + expected, _bed.Lines);
    }

    [Fact]
    public void Without_a_target_the_critical_chance_is_zero()
    {
        _attacker.GetComponent<CharacterTargeting>()!.RemoveTarget(_victim.Node);
        // The frame lets targeting notice that its target has gone before the chance is read.
        _bed.Frames(1);
        Assert.Equal(0, _attacker.criticalChance);
    }

    [Fact]
    public void Hits_follow_the_roll_then_factor_then_placement_draws_of_the_one_random_source()
    {
        Shares(1f, 0f);                       // chance 70: both kinds show up in a short run
        const ulong seed = 77;
        Engine.Random.Reseed(seed);
        var replica = new RandomSource(seed);

        var kinds = new HashSet<bool>();
        for (var i = 0; i < 24; i++)
        {
            var roll = replica.Range(0, 100);
            var critical = roll <= 70;
            var factor = critical ? replica.Range(1.15f, 1.25f) : replica.Range(0.8f, 1f);
            // Truncation happens twice, once after the multiplier and once after the factor, and
            // then the floor of 1 applies. Merging the two steps could change the result by one.
            var expected = Math.Max(1, (long)((long)(1000 * 1.5f) * factor));
            // The value is not needed here, but the draw must be made, or the next roll would be
            // out of step.
            replica.Range(-0.5f, 0.5f);       // where the number goes
            kinds.Add(critical);

            // The line count before the hit limits the search to new lines, so an earlier hit for
            // the same damage cannot satisfy the check.
            var before = _bed.Lines.Count();
            Assert.Equal(expected, _attacker.DamageOutput(1.5f, 1000, _victim.Node));
            // Who hit whom, for how much, and whether it was a critical hit.
            Assert.Contains($"{_attacker.LogName} hits {_victim.LogName} for {expected}{(critical ? " (critical)" : "")}", _bed.Lines.Skip(before));
            if (critical) Assert.InRange(expected, 1725, 1875);
            else Assert.InRange(expected, 1200, 1500);
        }
        // Without this the loop could pass on a run of one kind and leave the other branch
        // untested.
        Assert.Equal(2, kinds.Count);
        // Equal next values show that both sources have advanced by the same number of draws.
        Assert.Equal(replica.NextUInt(), Engine.Random.NextUInt());
    }

    /// <summary>A seed whose first whole-number draw in 0..99 is <paramref name="roll"/>.</summary>
    private static ulong SeedRolling(int roll)
    {
        // Tries seeds upwards from 1 until one fits. There is no upper limit, so a roll outside 0
        // to 99 would never end the search.
        for (ulong seed = 1; ; seed++)
            if (new RandomSource(seed).Range(0, 100) == roll) return seed;
    }

    [Theory]
    [InlineData(true, 10, true)]       // equal shares: chance 10, and the roll of 10 itself crits
    [InlineData(true, 11, false)]
    [InlineData(false, 0, true)]       // no target: chance 0, yet a roll of 0 still crits
    [InlineData(false, 1, false)]
    public void A_roll_equal_to_the_chance_crits_and_one_above_does_not(bool withTarget, int roll, bool critical)
    {
        Shares(0.5f, 0.5f);
        if (!withTarget)
        {
            _attacker.GetComponent<CharacterTargeting>()!.RemoveTarget(_victim.Node);
            _bed.Frames(1);
        }
        // Reseeding comes last before the hit, so that the sought roll is the first draw
        // DamageOutput makes.
        Engine.Random.Reseed(SeedRolling(roll));

        // The null victim does not remove the energy-based chance: that comes from the attacker's
        // targeting, as the row with a roll of 10 shows.
        var damage = _attacker.DamageOutput(1f, 1000, null);
        // Critical factors lie in [1.15, 1.25], the others in [0.8, 1.0].
        Assert.Equal(critical, damage > 1100);
        Assert.InRange(damage, 799, 1250);
    }

    [Theory]
    [InlineData(0f, 500L)]
    [InlineData(1f, 0L)]
    [InlineData(0.0001f, 3L)]
    public void A_hit_never_deals_less_than_one(float multiplier, long stat)
    {
        // Repeating the hit covers different factors. The largest unfloored result, 3 × 0.0001 ×
        // 1.25, still truncates to 0.
        for (var i = 0; i < 10; i++) Assert.Equal(1, _attacker.DamageOutput(multiplier, stat, null));
    }

    [Fact]
    public void A_hit_on_a_target_floats_its_number_over_the_target_and_marks_criticals()
    {
        Shares(1f, 0f);
        Engine.Random.Reseed(5);
        var replica = new RandomSource(5);
        // The attacker is made twice as tall and the victim is not, so a number placed by the
        // attacker's height would miss the expected point one unit above the victim.
        _attacker.Node.LocalScale = new Vector3(1, 2, 1);

        var shown = new List<(long Damage, bool Critical, Vector3 Point)>();
        for (var i = 0; i < 6; i++)
        {
            var critical = replica.Range(0, 100) <= 70;
            // Stands for the factor draw. Its range differs from the real one, which is harmless
            // because the value is dropped and a draw advances the source equally for either
            // range.
            replica.Range(0f, 1f);
            var point = _victim.Node.Position + Vector3.UnitY * 1f + _attacker.Node.Right * replica.Range(-0.5f, 0.5f);
            shown.Add((_attacker.DamageOutput(1f, 800, _victim.Node), critical, point));
        }

        _bed.Frames(1);                       // laid out where they were put
        var canvas = Assert.Single(_bed.Scene.FindAllWithTag("GUI"));
        Assert.Single(_bed.Lines, l => l == "Creating the GUI canvas.");
        // The children are matched to the hits by index, which relies on each new text being added
        // after the earlier ones.
        var texts = canvas.Node.Children.Select(c => c.Object.GetComponent<GUIFloatingText>()!).ToList();
        Assert.Equal(shown.Count, texts.Count);
        for (var i = 0; i < texts.Count; i++)
        {
            Assert.Equal(GameSystem.StatFormatLong(shown[i].Damage), texts[i].status!.Text);
            Assert.Equal(shown[i].Critical, texts[i].critTrigger);
            var expected = ScreenPoint.FromWorld(_bed.Scene, shown[i].Point)!.Value;
            var at = texts[i].GetComponent<UiRect>()!.ScreenPosition;
            Assert.True(Vector2.Distance(expected, at) < 0.5f, $"text {i} at {at}, expected {expected}");
        }
        Assert.Contains(texts, t => t.critTrigger);
        Assert.Contains(texts, t => !t.critTrigger);
    }
}
