/*
 * Gives game code named properties over the store in DataSystemCore. A property builds a key text,
 * adding the selected fighter's name where the quantity belongs to one fighter, and passes it to a
 * typed call that searches the in-memory save. Each set changes that memory first and then
 * rewrites the save file, unless a scratch copy or a blocked file prevents it. Initialize has to
 * run before the save is used, and the fighter and saga have to be selected before the values
 * filed under them are read or set. The chosen mode and the cloud-save reminder live outside the
 * save.
 */
using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// The game's one access point to saved progress: every key, the caps, one property per stored quantity
/// (clamped when read, stored as given), the typed calls and the boss-battle slots.
/// </summary>
public static class DataSystem
{
    /// <summary>Key texts. Keys are plain concatenations, usually fighter name + key, with no separator.</summary>
    public static class DataKeys
    {
        /// <summary>
        /// Keys are matched by exact, case-sensitive text. Changing one leaves the old record in
        /// the save under its former name, and the quantity then reads as its default.
        /// </summary>
        public const string currency = "Currency";
        public const string rank = "Rank";
        public const string selectedChallenge = "Selected Challenge";
        /// <summary>
        /// The stored text is shorter than the constant's name; the text is what finds the record,
        /// so the two must not be aligned.
        /// </summary>
        public const string challengeProgress = "Challenge";
        public const string sagaProgress = "Saga Progress";
        public const string selectedSaga = "Selected Saga";
        public const string currentSagaChallenge = "Current Saga Challenge";
        public const string selectedCharacter = "Selected Character";
        public const string level = "Level";
        public const string exp = "Exp";
        public const string abilityPoints = "Ability Points";
        public const string awakeningLevel = "Awakening Level";
        public const string powerUp = "Power Up";
        public const string powerDash = "Power Dash";
        public const string rushAttack = "Rush Attack";
        // Spelled so in every save ever written; do not correct it.
        public const string teleportAttack = "Teleprt Attack";
        public const string primaryBlast = "Primary Blast";
        public const string secondaryBlast = "Secondary Blast";
        public const string upgradeBasePowerLevel = "Base Power Level";
        public const string upgradeMaxPowerLevel = "Max Power Level";
        public const string upgradeEnergy = "Energy";
        /// <summary>
        /// This begins with the whole text of the upgrade key above, but lookups compare complete
        /// keys, so the two records never meet.
        /// </summary>
        public const string upgradeBasePowerLevelDropQuantity = "Base Power Level Drop Quantity";
        public const string upgradeMaxPowerLevelDropQuantity = "Max Power Level Drop Quantity";
        public const string upgradeEnergyDropQuantity = "Energy Drop Quantity";
        public const string numberOfDrops = "Number Of Drops";
        public const string rewardCurrency = "Reward Currency";
        /// <summary>
        /// The text says Power Points although the constant says ability points; existing records
        /// are found only by this text.
        /// </summary>
        public const string rewardAbilityPoints = "Reward Power Points";
        public const string bossIndex = "Boss Index";
        public const string bossRank = "Boss Rank";
        public const string bossLevel = "Boss Level";
        public const string bossAbilityPoints = "Boss Ability Points";
        public const string bossCount = "Boss Count";
        public const string isUnlocked = "Is Unlocked";
        public const string isAvailable = "Is Available";
        public const string isSelected = "Is Selected";
        public const string isComplete = "Is Complete";
    }

    /// <summary>The mode chosen in the menus; not saved, so every start begins in <see cref="GameModes.Sagas"/>.</summary>
    public static GameModes selectedGameMode = GameModes.Sagas;

    /// <summary>
    /// Applied by the currency getter, not when storing: a stored 50200 stays in the save and reads
    /// as 50000.
    /// </summary>
    public static readonly long currencyCap = 50000;
    public static readonly long abilityPointCarryCap = 1500;
    /// <summary>
    /// The properties below do not apply this cap or the three upgrade caps after it; an upgrade
    /// value reads back exactly as stored, so a limit holds only where a caller compares.
    /// </summary>
    public static readonly long levelCap = 9999;
    public static readonly long upgradeBasePowerLevelCap = 9999;
    public static readonly long upgradeMaxPowerLevelCap = 9999;
    public static readonly long upgradeEnergyCap = 1000;
    public static readonly int basePowerLevelItemCap = 5;
    public static readonly int maxPowerLevelItemCap = 5;
    public static readonly int energyItemCap = 5;
    public static readonly long finalRank = 1000;
    /// <summary>
    /// Names an entry in Engine.Preferences, not a record in the save, so a scratch copy of the
    /// save does not shield it.
    /// </summary>
    private const string cloudSaveNotificationKey = "Cloud Save Notification Trigger";
    public static readonly int cloudSaveTurnTarget = 5;

    private const long rewardCurrencyCap = 1500;
    private const long rewardAbilityPointsCap = 175;
    private const string highscoreRankKey = "Highscore Rank";
    private const string highscorePowerLevelKey = "Highscore Power Level";
    private const string cloudTurnKey = "Cloud Turn";

    /// <summary>
    /// Typed calls made before this throw InvalidOperationException. Repeated calls return at once
    /// and keep the save already open.
    /// </summary>
    public static void Initialize() => DataSystemCore.Initialize();

    // ---- typed calls -------------------------------------------------------------------------------------

    public static string? GetString(string key) => DataSystemCore.GetString(key);
    /// <summary>
    /// A null is kept as a record, so a later GetString finds it and returns null instead of its
    /// fallback of empty text; string properties therefore add their own fallback.
    /// </summary>
    public static void SetString(string key, string? value) => DataSystemCore.SetString(key, value);
    /// <summary>
    /// Each type has its own list, so the same key under int and long is two separate values:
    /// SetInt("Rank", 5) leaves GetLong("Rank") unchanged. Moving a property to another type loses
    /// sight of its saved value.
    /// </summary>
    public static int GetInt(string key) => DataSystemCore.GetInt(key);
    public static void SetInt(string key, int value) => DataSystemCore.SetInt(key, value);
    /// <summary>
    /// A missing key reads as 0. If the long list is still empty, the read itself adds the key with
    /// 0 and saves the file, so a get can cause a disk write.
    /// </summary>
    public static long GetLong(string key) => DataSystemCore.GetLong(key);
    public static void SetLong(string key, long value) => DataSystemCore.SetLong(key, value);
    public static float GetFloat(string key) => DataSystemCore.GetFloat(key);
    public static void SetFloat(string key, float value) => DataSystemCore.SetFloat(key, value);
    public static bool GetBool(string key) => DataSystemCore.GetBool(key);
    public static void SetBool(string key, bool value) => DataSystemCore.SetBool(key, value);

    // ---- named properties --------------------------------------------------------------------------------

    /// <summary>The chosen fighter's name; "Null" until the player first picks one. A stored null reads as "".</summary>
    public static string selectedCharacter
    {
        get => GetString(DataKeys.selectedCharacter) ?? "";
        // Every fighter-prefixed property switches to the new fighter's records from the next
        // access on. Set this before writing that fighter's values, or they land under the
        // previous one.
        set => SetString(DataKeys.selectedCharacter, value);
    }

    // Fighter-prefixed keys follow the fighter selected at the moment of each access.
    private static string Fighter => selectedCharacter;

    public static long currency
    {
        get => Math.Min(GetLong(DataKeys.currency), currencyCap);
        set => SetLong(DataKeys.currency, value);
    }

    /// <summary>
    /// Shared by all fighters, unlike the ability point reward below, whose key carries the
    /// fighter's name.
    /// </summary>
    public static long rewardCurrency
    {
        get => Math.Min(GetLong(DataKeys.rewardCurrency), rewardCurrencyCap);
        set => SetLong(DataKeys.rewardCurrency, value);
    }

    public static long rewardAbilityPoints
    {
        get => Math.Min(GetLong(Fighter + DataKeys.rewardAbilityPoints), rewardAbilityPointsCap);
        set => SetLong(Fighter + DataKeys.rewardAbilityPoints, value);
    }

    public static long rank
    {
        // A missing record gives 0, which is raised to 1, so callers never see a rank below 1.
        get => Math.Max(GetLong(DataKeys.rank), 1);
        set => SetLong(DataKeys.rank, value);
    }

    public static long challengeProgress
    {
        get => GetLong(DataKeys.challengeProgress);
        set => SetLong(DataKeys.challengeProgress, value);
    }

    public static long selectedChallenge
    {
        get => GetLong(DataKeys.selectedChallenge);
        set => SetLong(DataKeys.selectedChallenge, value);
    }

    /// <summary>The selected fighter's chosen saga key ("" when it never chose one).</summary>
    public static string selectedSaga
    {
        get => GetString(Fighter + DataKeys.selectedSaga) ?? "";
        set => SetString(Fighter + DataKeys.selectedSaga, value);
    }

    /// <summary>
    /// Filed per fighter and per saga: fighter "A" in saga "B" uses "ABSaga Progress". Select the
    /// saga first, since both accessors look it up anew. An unwritten saga reads as 1.
    /// </summary>
    public static int sagaProgress
    {
        get => Math.Max(GetInt(Fighter + selectedSaga + DataKeys.sagaProgress), 1);
        set => SetInt(Fighter + selectedSaga + DataKeys.sagaProgress, value);
    }

    /// <summary>
    /// Uses the same fighter and saga prefix but has no lower limit, so an unwritten saga reads as
    /// 0 here while its progress reads as 1.
    /// </summary>
    public static int currentSagaChallenge
    {
        get => GetInt(Fighter + selectedSaga + DataKeys.currentSagaChallenge);
        set => SetInt(Fighter + selectedSaga + DataKeys.currentSagaChallenge, value);
    }

    public static long highscoreRank
    {
        get => GetLong(highscoreRankKey);
        set => SetLong(highscoreRankKey, value);
    }

    public static long highscorePowerLevel
    {
        get => GetLong(highscorePowerLevelKey);
        set => SetLong(highscorePowerLevelKey, value);
    }

    public static long abilityPoints
    {
        // Only the upper side is limited. Adding 100 to a stored 1600 through this property reads
        // 1500 and stores 1600, so any excess is dropped at the next read and write.
        get => Math.Min(GetLong(Fighter + DataKeys.abilityPoints), abilityPointCarryCap);
        set => SetLong(Fighter + DataKeys.abilityPoints, value);
    }

    public static int awakeningLevel
    {
        get => GetInt(Fighter + DataKeys.awakeningLevel);
        set => SetInt(Fighter + DataKeys.awakeningLevel, value);
    }

    public static long upgradeBasePowerLevel
    {
        get => GetLong(Fighter + DataKeys.upgradeBasePowerLevel);
        set => SetLong(Fighter + DataKeys.upgradeBasePowerLevel, value);
    }

    public static long upgradeMaxPowerLevel
    {
        get => GetLong(Fighter + DataKeys.upgradeMaxPowerLevel);
        set => SetLong(Fighter + DataKeys.upgradeMaxPowerLevel, value);
    }

    public static long upgradeEnergy
    {
        get => GetLong(Fighter + DataKeys.upgradeEnergy);
        set => SetLong(Fighter + DataKeys.upgradeEnergy, value);
    }

    public static long upgradeBasePowerLevelDropQuantity
    {
        get => GetLong(Fighter + DataKeys.upgradeBasePowerLevelDropQuantity);
        set => SetLong(Fighter + DataKeys.upgradeBasePowerLevelDropQuantity, value);
    }

    public static long upgradeMaxPowerLevelDropQuantity
    {
        get => GetLong(Fighter + DataKeys.upgradeMaxPowerLevelDropQuantity);
        set => SetLong(Fighter + DataKeys.upgradeMaxPowerLevelDropQuantity, value);
    }

    public static long upgradeEnergyDropQuantity
    {
        get => GetLong(Fighter + DataKeys.upgradeEnergyDropQuantity);
        set => SetLong(Fighter + DataKeys.upgradeEnergyDropQuantity, value);
    }

    /// <summary>
    /// AddBossBattle does not change this count; callers keep it in step with the slots they fill.
    /// </summary>
    public static long bossBattleCount
    {
        get => GetLong(DataKeys.bossCount);
        set => SetLong(DataKeys.bossCount, value);
    }

    /// <summary>The cloud-save reminder, a preference entry rather than a save key.</summary>
    public static bool cloudSaveNotification
    {
        get
        {
            var prefs = Engine.Preferences;
            // The comparison is exact: only "True", as the setter writes it, means on. Both
            // "False" and the lower-case "false" stored below mean off.
            if (prefs.HasKey(cloudSaveNotificationKey)) return prefs.GetString(cloudSaveNotificationKey) == "True";
            // The first read records the default, so later reads find an entry.
            prefs.SetString(cloudSaveNotificationKey, "false");
            return false;
        }
        set => Engine.Preferences.SetString(cloudSaveNotificationKey, value ? "True" : "False");
    }

    /// <summary>
    /// Unlike the reminder flag, this lives in the save, so DataSystemCore.DeleteAll brings it back
    /// to 0 while the flag stays.
    /// </summary>
    public static int cloudSaveTurnCurrent
    {
        get => GetInt(cloudTurnKey);
        set => SetInt(cloudTurnKey, value);
    }

    // ---- boss battles ------------------------------------------------------------------------------------

    /// <summary>Stores a boss battle in slot <paramref name="index"/> (four writes); the record's own index is not used.</summary>
    public static void AddBossBattle(long index, BossBattle bossBattle)
    {
        ArgumentNullException.ThrowIfNull(bossBattle);
        // The invariant culture keeps the slot text identical under any system language. Slot 3
        // gives "Boss Rank3", and GetBossBattle must format the number the same way to find it.
        var slot = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetLong(DataKeys.bossIndex + slot, index);
        SetLong(DataKeys.bossRank + slot, bossBattle.rank);
        SetLong(DataKeys.bossLevel + slot, bossBattle.level);
        SetLong(DataKeys.bossAbilityPoints + slot, bossBattle.abilityPoints);
    }

    /// <summary>The boss battle in slot <paramref name="index"/>; a slot never written reads as all zeros.</summary>
    public static BossBattle GetBossBattle(long index)
    {
        var slot = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The initializer runs after the constructor, so the stored values replace whatever the
        // arguments set. For an unwritten slot 7 even the index comes back as 0, not 7.
        return new BossBattle(0, 1, 0)
        {
            index = GetLong(DataKeys.bossIndex + slot),
            rank = GetLong(DataKeys.bossRank + slot),
            level = GetLong(DataKeys.bossLevel + slot),
            abilityPoints = GetLong(DataKeys.bossAbilityPoints + slot),
        };
    }

    /// <summary>
    /// The mode is the only changeable state held in this class; the open save is dropped by
    /// DataSystemCore's own reset.
    /// </summary>
    [ResetsRunState]
    internal static void ResetRunState() => selectedGameMode = GameModes.Sagas;
}
