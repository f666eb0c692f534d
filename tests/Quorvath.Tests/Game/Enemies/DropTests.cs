/*
 * Tests what becomes of the items an enemy leaves behind, from the chance table through the hop
 * and the chase to the reward, the texts and the effects. Most tests spawn one item through
 * DropOne, advance the headless scene with Frames, then read the item and the static counters in
 * DataSystem. Those counters are shared state, so a test sets the ones it depends on before it
 * drops anything. Time is counted in frames of 1/60 s, and the half-second hop explains the
 * recurring 29, 30 and 31 frame marks. The last two tests run against the repository's own content
 * instead of the small templates built here.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Rendering;
using Quorvath.Tests.Game.Stages;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Enemies;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose give every case
/// its own bed, player and camera.
/// </summary>
public class DropTests : IDisposable
{
    /// <summary>
    /// Builds a template whose sole component is a Drop. The doubled braces come out as single
    /// literal ones, so the fields end up in an inline YAML map.
    /// </summary>
    private static string Item(string fields) => $"components:\n  Drop: {{ {fields} }}\n";

    /// <summary>
    /// Adds the fixtures to a copy of the fighter templates. Some entries are there for the edges:
    /// D-Plain has no Drop, ^Base must stay out of the table, Feather lies outside the item folder,
    /// and C-Energy sits in a subfolder to show the load order.
    /// </summary>
    private readonly GameContentBed _bed = new(new Dictionary<string, string>(Stats.FighterBed.Templates)
    {
        ["Drop Items/A-Crystal"] = Item("dropType: Currency, value: 7, dropChance: 60, gfxPickUp: Test/Glow, pickUpSfx: Sfx/sfx-level-up"),
        ["Drop Items/B-Point"] = Item("dropType: AbilityPoint, dropChance: 30"),
        ["Drop Items/Stats/C-Energy"] = Item("dropType: Upgrade, upgradeType: Energy, dropChance: 5"),
        ["Drop Items/D-Plain"] = "components:\n  ShapeRenderer: ~\n",
        ["Drop Items/^Base"] = Item("dropType: Currency"),
        ["Other/Feather"] = Item("dropType: Upgrade, upgradeType: MoveSpeed"),
        ["UI/UI-OnScreen-WaveInfo"] = "inherits: Test/^Banner\nname: UI-OnScreen-WaveInfo\n",
        ["Test/Glow"] = "name: Glow\ncomponents: { Gfx: {}, EffectEmitter: { duration: 0.75, looping: false } }\n",
    });

    private readonly SceneObject _player;

    public DropTests()
    {
        DataSystem.selectedCharacter = "Deru";
        _player = _bed.Scene.CreateObject("Hero");
        _player.Tag = "Player";
        // At 40 units the player is far out of reach of drops near the origin, so an item is
        // collected only in tests that move the player closer.
        _player.Node.Position = new Vector3(40, 0, 0);
        var camera = _bed.Scene.CreateObject("Camera");
        camera.AddComponent<CameraView>();
        camera.Node.Position = new Vector3(0, 2, -10);
    }

    public void Dispose() => _bed.Dispose();

    private SceneObject Template(string path) => _bed.Content.LoadObject(path)!;

    /// <summary>Drops the item at <paramref name="path"/> for certain, as a dying enemy would.</summary>
    private Drop DropOne(string path, Vector3 at, long currencyValue = 0, Action<Drop>? tune = null)
    {
        var template = Template(path);
        // Tuning changes the template before the drop, so the spawned copy already carries the
        // settings when it first runs.
        tune?.Invoke(template.GetComponent<Drop>()!);
        // The initializer replaces the list the collection fills for itself, leaving one entry.
        // Rolls end at 99, so a chance of 100 cannot fail.
        var table = new EnemyDropCollection { dropList = [new EnemyDrop { dropGameobject = template, chance = 100 }] };
        table.TriggerDrop(at, currencyValue);
        // The template shares its name with the copy and is filtered out; Last then picks the
        // newest copy when a test drops the same item twice.
        return _bed.Scene.Objects.Last(o => o.Name == template.Name && !o.IsTemplate).GetComponent<Drop>()!;
    }

    private void Frames(int n) => _bed.Test.RunFrames(n);

    // ---- the table ----------------------------------------------------------------------------------------

    [Fact]
    public void The_table_holds_every_item_under_the_folder_in_resource_order_with_its_own_chance()
    {
        var table = new EnemyDropCollection();
        // Items directly in the folder come before those in its subfolder, which is why D-Plain
        // precedes C-Energy.
        Assert.Equal(["A-Crystal", "B-Point", "D-Plain", "C-Energy"], table.dropList.Select(d => d.dropGameobject!.Name));
        // The 0 belongs to D-Plain, which has no Drop to take a chance from.
        Assert.Equal([60, 30, 0, 5], table.dropList.Select(d => d.chance));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public void An_item_drops_when_a_roll_in_0_to_99_is_at_most_its_chance(int chance)
    {
        var entry = new EnemyDrop { dropGameobject = Template("Drop Items/A-Crystal"), chance = chance };
        // Both sources start from the same seed and draw once per pass, so they stay in step only
        // if CanDrop draws exactly one number. With a chance of 50, rolls 0 to 50 win, which is 51
        // of the 100 values.
        _bed.Random.Reseed(9);
        var twin = new RandomSource(9);
        var wins = 0;
        for (var i = 0; i < 1000; i++)
        {
            var expected = twin.Range(0, 100) <= chance;
            Assert.Equal(expected, entry.CanDrop());
            if (expected) wins++;
        }
        // A chance of 0 still wins on a roll of 0; 100 always wins.
        if (chance == 0) Assert.InRange(wins, 1, 30);
        if (chance == 100) Assert.Equal(1000, wins);
    }

    [Fact]
    public void Each_item_rolls_once_and_the_winners_appear_active_where_the_enemy_died()
    {
        var table = new EnemyDropCollection();
        // The lowest roll is 0, so -1 can never win, while 100 always does. That makes the outcome
        // certain without fixing the seed.
        foreach (var d in table.dropList) d.chance = d.dropGameobject!.Name == "B-Point" ? -1 : 100;
        var at = new Vector3(2, 3, 0);

        table.TriggerDrop(at, 0);

        var dropped = _bed.Scene.Objects.Where(o => o.Name is "A-Crystal" or "B-Point" or "C-Energy" or "D-Plain").ToList();
        Assert.Equal(["A-Crystal", "D-Plain", "C-Energy"], dropped.Select(o => o.Name));
        Assert.All(dropped, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(dropped, o => Assert.Equal(at, o.Node.Position));
        Assert.All(table.dropList, d => Assert.True(d.dropGameobject!.ActiveSelf));
        Assert.Equal(["A-Crystal Dropped", "D-Plain Dropped", "C-Energy Dropped"], _bed.Log.Texts.Where(t => t.EndsWith(" Dropped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Amounts of 0 and -5 leave the crystal's own 7, and 40 replaces it. Five billion does not fit
    /// an int and is held at int.MaxValue instead of wrapping. The ability point ignores the amount
    /// and keeps 1.
    /// </summary>
    [Theory]
    [InlineData("Drop Items/A-Crystal", 0, 7)]
    [InlineData("Drop Items/A-Crystal", -5, 7)]
    [InlineData("Drop Items/A-Crystal", 40, 40)]
    [InlineData("Drop Items/A-Crystal", 5_000_000_000, int.MaxValue)]
    [InlineData("Drop Items/B-Point", 40, 1)]
    public void A_currency_item_carries_the_enemys_drop_amount_when_there_is_one(string path, long currencyValue, int value)
    {
        var drop = DropOne(path, Vector3.Zero, currencyValue);
        Assert.Equal(value, drop.value);
        // The amount must go to the spawned copy alone; written to the template, it would leak
        // into later drops.
        Assert.Equal(path == "Drop Items/A-Crystal" ? 7 : 1, Template(path).GetComponent<Drop>()!.value);
    }

    // ---- appearing ----------------------------------------------------------------------------------------

    [Fact]
    public void Appearing_fills_the_reward_pots_and_ability_points_stop_at_the_carry_cap()
    {
        // One below the cap of 1500, so this item may still appear.
        DataSystem.abilityPoints = 1499;
        DropOne("Drop Items/B-Point", Vector3.Zero);
        DropOne("Drop Items/A-Crystal", Vector3.Zero, currencyValue: 30);
        Frames(1);
        Assert.Equal(2, DataSystem.rewardAbilityPoints);
        Assert.Equal(30, DataSystem.rewardCurrency);
        Assert.Equal(2, _bed.Scene.Objects.Count(o => o.GetComponent<Drop>() is not null));

        // At the cap the item is destroyed within a frame, and the reward pot must stay as it was.
        DataSystem.abilityPoints = 1500;
        var capped = DropOne("Drop Items/B-Point", Vector3.Zero);
        Frames(1);
        Assert.True(capped.IsDestroyed);
        Assert.Equal(2, DataSystem.rewardAbilityPoints);
    }

    [Theory]
    [InlineData(Drop.UpgradeType.BasePowerLevel, 4, false)]
    [InlineData(Drop.UpgradeType.BasePowerLevel, 5, true)]
    [InlineData(Drop.UpgradeType.MaxPowerLevel, 4, false)]
    [InlineData(Drop.UpgradeType.MaxPowerLevel, 5, true)]
    [InlineData(Drop.UpgradeType.Energy, 4, false)]
    [InlineData(Drop.UpgradeType.Energy, 6, true)]
    [InlineData(Drop.UpgradeType.MoveSpeed, 99, false)]
    [InlineData(Drop.UpgradeType.DashSpeed, 99, false)]
    public void Stat_items_stop_appearing_once_the_fighter_holds_as_many_as_it_may(Drop.UpgradeType type, long held, bool gone)
    {
        // All three counters get the same value, so the type under test alone decides which limit
        // applies. The two speed types have none, and stay even at 99.
        DataSystem.upgradeBasePowerLevelDropQuantity = held;
        DataSystem.upgradeMaxPowerLevelDropQuantity = held;
        DataSystem.upgradeEnergyDropQuantity = held;
        var drop = DropOne("Drop Items/Stats/C-Energy", Vector3.Zero, tune: d => d.upgradeType = type);
        Frames(2);
        Assert.Equal(gone, drop.IsDestroyed);
    }

    // ---- hop, follow, collect -----------------------------------------------------------------------------

    [Fact]
    public void A_drop_hops_half_a_unit_toward_the_player_and_then_stays_on_the_battle_plane()
    {
        // The player stands far enough away that the drop can finish its hop and rest uncollected.
        // The start at Z = 2 shows that the first frame pulls it onto the plane.
        _player.Node.Position = new Vector3(10, 0, 0);
        var drop = DropOne("Other/Feather", new Vector3(0, 0, 2));
        Frames(1);
        Assert.Equal(0, drop.Node.Position.Z);

        Frames(59);
        var rest = drop.Node.Position;
        Assert.InRange(rest.X, 0.4f, 0.5f);
        // A second full second must change nothing, which shows that this item does not follow the
        // player.
        Frames(60);
        Assert.Equal(rest, drop.Node.Position);
        Assert.False(drop.IsDestroyed);
    }

    [Fact]
    public void A_drop_is_not_collected_during_its_hop_even_under_the_player_and_is_as_soon_as_the_hop_ends()
    {
        // Drop and player share one point, so the hop has no direction. Normalizing a zero vector
        // gives NaN, hence the check on X below.
        _player.Node.Position = Vector3.Zero;
        var drop = DropOne("Other/Feather", Vector3.Zero);
        Frames(29);
        Assert.False(drop.IsDestroyed);
        Assert.False(float.IsNaN(drop.Node.Position.X));
        // This makes 31 frames in all, one past the 30 of the hop.
        Frames(2);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void A_following_drop_speeds_up_by_ten_a_second_and_catches_a_player_who_runs_away()
    {
        _player.Node.Position = new Vector3(3, 0, 0);
        var follower = DropOne("Other/Feather", Vector3.Zero, tune: d => d.playerFollow = true);
        var sitter = DropOne("Other/Feather", new Vector3(0, 1, 0), tune: d => d.playerFollow = false);
        Frames(1);

        var caughtAfter = -1f;
        for (var frame = 1; frame <= 180 && caughtAfter < 0; frame++)
        {
            // The player flees at 8 units a second, faster than the follower's starting speed of
            // 5. Only the acceleration lets it catch up: it passes 8 about 0.3 s after the hop
            // ends.
            _player.Node.Position += new Vector3(8f / 60f, 0, 0);
            Frames(1);
            // One frame ran before the loop, hence the + 1. At frame 46, t is 47/60 = 0.783, so
            // the expected speed is 5 + 10 × 0.283 = 7.83.
            var t = (frame + 1) / 60f;
            if (t is > 0.75f and < 0.8f) Assert.Equal(5 + 10 * (t - 0.5f), follower.speed, 0.2f);
            if (follower.IsDestroyed) caughtAfter = t;
        }
        // If the drop is never caught, caughtAfter is still -1 and fails this range.
        Assert.InRange(caughtAfter, 0.5f, 2f);
        Assert.False(sitter.IsDestroyed);
        Assert.Equal(5f, sitter.speed);
    }

    [Theory]
    [InlineData(Drop.UpgradeType.BasePowerLevel, 1, 0, 0, "Base Power Level Upgrade Obtained")]
    [InlineData(Drop.UpgradeType.MaxPowerLevel, 0, 1, 0, "Max Power Level Upgrade Obtained")]
    [InlineData(Drop.UpgradeType.Energy, 0, 0, 1, "Energy Upgrade Obtained")]
    [InlineData(Drop.UpgradeType.MoveSpeed, 0, 0, 0, null)]
    [InlineData(Drop.UpgradeType.DashSpeed, 0, 0, 0, null)]
    public void Collecting_a_stat_item_adds_one_to_its_count_and_the_speed_items_give_nothing(
        Drop.UpgradeType type, long basePl, long maxPl, long energy, string? banner)
    {
        _player.Node.Position = Vector3.Zero;
        // Starting from 2 tells adding one apart from setting the count to one, and stays below
        // the limits that would remove the item.
        DataSystem.upgradeBasePowerLevelDropQuantity = 2;
        DataSystem.upgradeMaxPowerLevelDropQuantity = 2;
        DataSystem.upgradeEnergyDropQuantity = 2;
        var drop = DropOne("Drop Items/Stats/C-Energy", Vector3.Zero, tune: d => d.upgradeType = type);
        Frames(40);

        Assert.True(drop.IsDestroyed);
        Assert.Equal((2 + basePl, 2 + maxPl, 2 + energy),
            (DataSystem.upgradeBasePowerLevelDropQuantity, DataSystem.upgradeMaxPowerLevelDropQuantity, DataSystem.upgradeEnergyDropQuantity));
        Assert.Equal(0, DataSystem.currency);
        Assert.Equal(0, DataSystem.abilityPoints);
        var banners = _bed.Scene.Objects.Where(o => o.Name == "UI-OnScreen-WaveInfo" && !o.IsTemplate).ToList();
        if (banner is null) Assert.Empty(banners);
        else Assert.Equal(banner, Assert.Single(banners).GetComponent<GUIOnScreenCanvas>()!.text_Info!.Text);
        Assert.Empty(FloatingTexts());
        Assert.Empty(_bed.Log.Errors);
    }

    [Theory]
    [InlineData("Drop Items/A-Crystal", 0, 7, "+7 Crystals")]
    [InlineData("Drop Items/A-Crystal", 30, 30, "+30 Crystals")]
    [InlineData("Drop Items/B-Point", 30, 1, "+1 Ap")]
    public void Collecting_crystals_or_ability_points_adds_them_to_the_save_and_says_so_where_the_item_was(
        string path, long currencyValue, long gained, string text)
    {
        DataSystem.currency = 100;
        DataSystem.abilityPoints = 3;
        // The hop carries the item about half a unit toward the player, close enough to be
        // collected on frame 31.
        _player.Node.Position = new Vector3(1, 0, 0);
        var drop = DropOne(path, Vector3.Zero, currencyValue);
        Frames(31);
        Assert.True(drop.IsDestroyed);
        var crystals = path.Contains("Crystal", StringComparison.Ordinal);
        Assert.Equal(crystals ? 100 + gained : 100, DataSystem.currency);
        Assert.Equal(crystals ? 3 : 3 + gained, DataSystem.abilityPoints);

        var shown = Assert.Single(FloatingTexts());
        Assert.Equal(text, shown.status!.Text);
        Assert.False(shown.critTrigger);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void A_collected_item_plays_its_effect_and_sound_where_it_was_and_pays_only_once()
    {
        _player.Node.Position = new Vector3(1, 0, 0);
        var drop = DropOne("Drop Items/A-Crystal", Vector3.Zero, 5);
        Frames(31);
        // The node of the destroyed drop can still be read, and holds the place where it was
        // collected.
        var at = drop.Node.Position;

        var glow = Assert.Single(_bed.Scene.Objects, o => o.Name == "Glow" && !o.IsTemplate).GetComponent<Gfx>()!;
        Assert.Equal(at, glow.Node.Position);
        Assert.Equal(Vector3.UnitZ, glow.Node.Forward, new Vector3Comparer(1e-5f));
        // The effect lasts 0.75 s, so this range allows at most three frames since it started.
        Assert.InRange(glow.timer, 0.7f, 0.75f);
        var sound = Assert.Single(_bed.Scene.Objects, o => o.Name == "sfx-level-up" && !o.IsTemplate);
        Assert.Equal(at, sound.Node.Position);

        // A second pick-up of the same item must not pay again: the currency stays at 5, not 10.
        drop.PickUp();
        Assert.Equal(5, DataSystem.currency);
    }

    /// <summary>
    /// Takes every child of the objects tagged GUI, so an empty result means that nothing at all
    /// was put there.
    /// </summary>
    private List<GUIFloatingText> FloatingTexts() =>
        _bed.Scene.FindAllWithTag("GUI").SelectMany(c => c.Node.Children).Select(c => c.Object.GetComponent<GUIFloatingText>()!).ToList();

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    // ---- the shipped items --------------------------------------------------------------------------------

    [Fact]
    public void The_shipped_drop_items_load_clean_and_offer_every_kind_of_pick_up()
    {
        var lib = ContentLibrary.Open(Repo.Content, typeof(Drop).Assembly);
        // Content problems elsewhere in the library are left out, so they cannot fail this test.
        var problems = lib.CheckAll().Where(e => e.Mark.File.Contains("Drop Items/", StringComparison.Ordinal) || e.Mark.File.Contains("-pick-up", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        var items = lib.LoadAll<SceneObject>(EnemyDropCollection.dropItemsFolder);
        Assert.All(items, o => Assert.True(o.GetComponent<Drop>() is not null, o.Name + " has no Drop"));
        var drops = items.Select(o => o.GetComponent<Drop>()!).ToList();
        Assert.Contains(drops, d => d.dropType == Drop.DropType.Currency);
        Assert.Contains(drops, d => d.dropType == Drop.DropType.AbilityPoint);
        // The sorted types must match the whole enum, so each upgrade type has exactly one item; a
        // duplicate fails as surely as a gap.
        Assert.Equal(Enum.GetValues<Drop.UpgradeType>(), drops.Where(d => d.dropType == Drop.DropType.Upgrade).Select(d => d.upgradeType).Order());
        Assert.All(drops, d => Assert.InRange(d.dropChance, 0, 100));
        Assert.All(drops, d => Assert.True(d.gfxPickUp is { particleDuration: > 0 } && d.pickUpSfx is not null, d.Object.Name + " shows nothing when collected"));
    }

    [Fact]
    public void Every_shipped_item_can_drop_and_be_collected_with_the_shipped_texts_banners_and_effects()
    {
        // This bed is built after the one from the constructor. The table below is given no
        // library, so the test relies on the newest bed being the one it reads.
        using var shipped = new GameContentBed(ContentLibrary.Open(Repo.Content, typeof(Drop).Assembly));
        DataSystem.selectedCharacter = "Deru";
        var hero = shipped.Scene.CreateObject("Hero");
        hero.Tag = "Player";
        // Within the length of the hop, so items come to rest beside the player and need not
        // follow to be collected.
        hero.Node.Position = new Vector3(0.4f, 0, 0);
        var camera = shipped.Scene.CreateObject("Camera");
        camera.AddComponent<CameraView>();
        camera.Node.Position = new Vector3(0, 2, -10);

        var table = new EnemyDropCollection();
        foreach (var d in table.dropList) d.chance = 100;
        table.TriggerDrop(Vector3.Zero, 30);
        shipped.Test.RunFrames(60);

        Assert.DoesNotContain(shipped.Scene.Objects, o => o.GetComponent<Drop>() is not null && !o.IsDestroyed);
        var crystals = table.dropList.Count(d => d.dropGameobject!.GetComponent<Drop>()!.dropType == Drop.DropType.Currency);
        // Each currency item carries the full 30 rather than a share, so two of them would pay 60.
        Assert.Equal(30 * crystals, DataSystem.currency);
        Assert.Equal(1, DataSystem.abilityPoints);
        Assert.Equal((1L, 1L, 1L), (DataSystem.upgradeBasePowerLevelDropQuantity, DataSystem.upgradeMaxPowerLevelDropQuantity, DataSystem.upgradeEnergyDropQuantity));
        // Children without a floating text yield null here, which matches neither of the expected
        // strings.
        var texts = shipped.Scene.FindAllWithTag("GUI").SelectMany(c => c.Node.Children).Select(c => c.Object.GetComponent<GUIFloatingText>()?.status?.Text).ToList();
        Assert.Equal(crystals, texts.Count(t => t == "+30 Crystals"));
        Assert.Single(texts, t => t == "+1 Ap");
        Assert.Empty(shipped.Log.Errors);
    }
}
