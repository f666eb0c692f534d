/*
 * Checks the named properties that the game uses over the typed save records: their exact keys,
 * their limits and their defaults. xUnit creates a new instance of the class for each test, so
 * every test gets its own bed and a fresh save. Many keys are put together at the moment of access
 * from the selected fighter and, for saga values, the selected saga, so tests set those selections
 * first. Raw calls such as GetLong bypass the properties and show what is really stored.
 */
using Quorvath.Game;

namespace Quorvath.Tests.Game.Core;

public class DataSystemTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine services are installed by
    /// the time DataSystem.Initialize needs them.
    /// </summary>
    private readonly GameFrameBed _bed = new();

    public DataSystemTests() => DataSystem.Initialize();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_fresh_save_reads_the_clamped_defaults()
    {
        // Nothing is stored yet, and a bare long would read 0; the property raises it to 1, as
        // sagaProgress does.
        Assert.Equal(1, DataSystem.rank);
        Assert.Equal(1, DataSystem.sagaProgress);
        Assert.Equal(0, DataSystem.currency);
        Assert.Equal("", DataSystem.selectedCharacter);
        Assert.Equal("", DataSystem.selectedSaga);
        Assert.Equal(GameModes.Sagas, DataSystem.selectedGameMode);
    }

    /// <summary>
    /// Columns are the key, the raw value stored, the property to read and the result expected. The
    /// read is a delegate because the property has to be evaluated inside the test, after the value
    /// is stored. 60000 reads as the cap of 50000, 49999 passes unchanged, and a rank of 0 or -7 is
    /// raised to 1.
    /// </summary>
    public static TheoryData<string, long, Func<long>, long> ReadClamps => new()
    {
        { "Currency", 60000, () => DataSystem.currency, 50000 },
        { "Currency", 49999, () => DataSystem.currency, 49999 },
        { "Reward Currency", 2000, () => DataSystem.rewardCurrency, 1500 },
        { "DeruReward Power Points", 200, () => DataSystem.rewardAbilityPoints, 175 },
        { "DeruAbility Points", 1501, () => DataSystem.abilityPoints, 1500 },
        { "Rank", 0, () => DataSystem.rank, 1 },
        { "Rank", -7, () => DataSystem.rank, 1 },
        { "Rank", 12, () => DataSystem.rank, 12 },
    };

    [Theory]
    [MemberData(nameof(ReadClamps))]
    public void Caps_apply_on_reading_only(string key, long stored, Func<long> read, long expected)
    {
        // Has to come before the read: rows whose key starts with "Deru" are found by the property
        // only while that fighter is selected.
        DataSystem.selectedCharacter = "Deru";
        DataSystem.SetLong(key, stored);
        Assert.Equal(expected, read());
        // The raw value is still over the limit, so reading through the property did not write the
        // limited value back.
        Assert.Equal(stored, DataSystem.GetLong(key));
    }

    [Fact]
    public void A_purchase_from_a_capped_balance_brings_the_stored_value_down_to_the_cap_basis()
    {
        DataSystem.currency = 60000;
        // The compound assignment reads through the cap and then writes: 50000 - 100 = 49900, not
        // 59900.
        DataSystem.currency -= 100;
        Assert.Equal(49900, DataSystem.GetLong("Currency"));
    }

    [Fact]
    public void Fighter_keys_follow_the_fighter_selected_at_each_access()
    {
        DataSystem.selectedCharacter = "Deru";
        DataSystem.abilityPoints = 40;
        DataSystem.upgradeEnergy = 3;
        // The saga must be chosen before the two saga values, since its name is part of their
        // keys: "Deru" + "TheFirstStorm" + "Saga Progress".
        DataSystem.selectedSaga = "TheFirstStorm";
        DataSystem.sagaProgress = 4;
        DataSystem.currentSagaChallenge = 2;
        DataSystem.awakeningLevel = 1;

        DataSystem.selectedCharacter = "Ruzed";
        // Nothing was erased by the switch; the same properties now look under keys starting with
        // "Ruzed", which have no records. The raw reads below find Deru's values intact.
        Assert.Equal(0, DataSystem.abilityPoints);
        Assert.Equal("", DataSystem.selectedSaga);
        Assert.Equal(1, DataSystem.sagaProgress);

        Assert.Equal(40, DataSystem.GetLong("DeruAbility Points"));
        Assert.Equal(3, DataSystem.GetLong("DeruEnergy"));
        Assert.Equal("TheFirstStorm", DataSystem.GetString("DeruSelected Saga"));
        Assert.Equal(4, DataSystem.GetInt("DeruTheFirstStormSaga Progress"));
        Assert.Equal(2, DataSystem.GetInt("DeruTheFirstStormCurrent Saga Challenge"));
        Assert.Equal(1, DataSystem.GetInt("DeruAwakening Level"));
    }

    // Saves written by any earlier build hold exactly these keys; a changed text loses that progress silently.
    // Each property is written with 7 (text properties with "Storm") and read back under its key; fighter "Deru".
    public static TheoryData<string, Type, Action> PropertyKeys => new()
    {
        { "Currency", typeof(long), () => DataSystem.currency = 7 },
        { "Reward Currency", typeof(long), () => DataSystem.rewardCurrency = 7 },
        { "DeruReward Power Points", typeof(long), () => DataSystem.rewardAbilityPoints = 7 },
        { "Rank", typeof(long), () => DataSystem.rank = 7 },
        { "Challenge", typeof(long), () => DataSystem.challengeProgress = 7 },
        { "Selected Challenge", typeof(long), () => DataSystem.selectedChallenge = 7 },
        { "DeruSelected Saga", typeof(string), () => DataSystem.selectedSaga = "Storm" },
        { "DeruStormSaga Progress", typeof(int), () => { DataSystem.selectedSaga = "Storm"; DataSystem.sagaProgress = 7; } },
        { "DeruStormCurrent Saga Challenge", typeof(int), () => { DataSystem.selectedSaga = "Storm"; DataSystem.currentSagaChallenge = 7; } },
        { "Highscore Rank", typeof(long), () => DataSystem.highscoreRank = 7 },
        { "Highscore Power Level", typeof(long), () => DataSystem.highscorePowerLevel = 7 },
        { "DeruAbility Points", typeof(long), () => DataSystem.abilityPoints = 7 },
        { "DeruAwakening Level", typeof(int), () => DataSystem.awakeningLevel = 7 },
        { "DeruBase Power Level", typeof(long), () => DataSystem.upgradeBasePowerLevel = 7 },
        { "DeruMax Power Level", typeof(long), () => DataSystem.upgradeMaxPowerLevel = 7 },
        { "DeruEnergy", typeof(long), () => DataSystem.upgradeEnergy = 7 },
        { "DeruBase Power Level Drop Quantity", typeof(long), () => DataSystem.upgradeBasePowerLevelDropQuantity = 7 },
        { "DeruMax Power Level Drop Quantity", typeof(long), () => DataSystem.upgradeMaxPowerLevelDropQuantity = 7 },
        { "DeruEnergy Drop Quantity", typeof(long), () => DataSystem.upgradeEnergyDropQuantity = 7 },
        { "Boss Count", typeof(long), () => DataSystem.bossBattleCount = 7 },
        { "Cloud Turn", typeof(int), () => DataSystem.cloudSaveTurnCurrent = 7 },
    };

    [Theory]
    [MemberData(nameof(PropertyKeys))]
    public void Each_named_property_is_stored_under_its_exact_key(string key, Type kind, Action write)
    {
        // The write delegates of fighter properties build their key from this selection, so it
        // must be in place before write runs.
        DataSystem.selectedCharacter = "Deru";
        Assert.Equal("Deru", DataSystem.GetString("Selected Character"));
        write();
        // Records are kept in a separate list per type, so the getter must match. A property that
        // changed from int to long would miss its old record even under the same key.
        object? stored = kind == typeof(long) ? DataSystem.GetLong(key) : kind == typeof(int) ? DataSystem.GetInt(key) : DataSystem.GetString(key);
        Assert.Equal(kind == typeof(string) ? "Storm" : "7", Convert.ToString(stored, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Boss_battle_slots_use_indexed_keys_and_an_unwritten_slot_reads_all_zeros()
    {
        // The index of 99 on the object is ignored; the slot number passed as the first argument
        // is what gets stored and what ends the key, as in "Boss Rank3".
        DataSystem.AddBossBattle(3, new BossBattle(rank: 120, level: 45, abilityPoints: 900) { index = 99 });

        var stored = DataSystem.GetBossBattle(3);
        Assert.Equal((3L, 120L, 45L, 900L), (stored.index, stored.rank, stored.level, stored.abilityPoints));
        Assert.Equal(120, DataSystem.GetLong("Boss Rank3"));
        Assert.Equal(900, DataSystem.GetLong("Boss Ability Points3"));

        // An unwritten slot also reports index 0 rather than the 7 asked for, so the index tells
        // whether a slot was filled.
        var empty = DataSystem.GetBossBattle(7);
        Assert.Equal((0L, 0L, 0L, 0L), (empty.index, empty.rank, empty.level, empty.abilityPoints));
    }

    [Fact]
    public void The_cloud_save_reminder_lives_in_the_preferences_and_starts_false()
    {
        var prefs = _bed.Services.Preferences;
        Assert.False(DataSystem.cloudSaveNotification);
        // The first read stored this lower-case text itself. Later writes use "True" and "False",
        // so reading has to accept both spellings.
        Assert.Equal("false", prefs.GetString("Cloud Save Notification Trigger"));
        Assert.False(DataSystem.cloudSaveNotification);

        DataSystem.cloudSaveNotification = true;
        Assert.Equal("True", prefs.GetString("Cloud Save Notification Trigger"));
        Assert.True(DataSystem.cloudSaveNotification);
        DataSystem.cloudSaveNotification = false;
        Assert.Equal("False", prefs.GetString("Cloud Save Notification Trigger"));
        Assert.DoesNotContain(DataSystemCore.dataCollection!.stringData!, r => r.key == "Cloud Save Notification Trigger");
    }

    [Fact]
    public void The_misspelt_teleport_key_that_old_saves_hold_is_kept()
    {
        // The text is the lookup key into existing records, so a corrected spelling would no
        // longer find the stored value.
        Assert.Equal("Teleprt Attack", DataSystem.DataKeys.teleportAttack);
    }
}
