/*
 * Turns a fighter's base settings, upgrade points and active form into final stats, then keeps its
 * health, energy, fatigue and level moving from frame to frame. CharacterStatsInit sets up
 * levelling, calculates the capacities and fills the live values from them, in that order. After
 * that OnFrame recovers fatigue and settles levels, a player's level-up recalculates everything,
 * and OnLateFrame shows the result on the hub and handles the player's death. CalculateFullStats
 * records how full health, energy and fatigue were before changing their capacities, and the
 * Refresh methods apply those shares to the new ones.
 */
namespace Quorvath.Game;

/// <summary>
/// A fighter's numbers: final stats from base, upgrades and the active form's boost; the live power
/// level, health, energy and fatigue; levelling; the damage of each hit; and the hub it feeds.
/// </summary>
public partial class CharacterStats : Component, IContentValidated
{
    public const string levelUpCanvasPath = "UI/UI-OnScreen-LevelUp";
    public const string newDiscoveryCanvasPath = GUIOnScreenCanvas.newDiscoveryPath;
    public const string levelUpSfxPath = "Sfx/sfx-level-up";
    /// <summary>The advert placement asked for when the player's fighter falls.</summary>
    public const string deathInterstitialPlacement = "Death";

    private const string PlayerTag = "Player";
    private const string EnemyTag = "Enemy";
    private const float HubBarSpeed = 10f;

    [RuntimeOnly] public CharacterCore? characterCore;
    public string characterRace = "";
    public string characterName = "";
    [RuntimeOnly] public long characterCost;
    public long characterRank = 1;
    public bool isDiscoverable;
    public GUICharacterHub? characterHub;
    public long expLevelUpAdjust = 5;
    internal bool triggerLevelUp;
    [RuntimeOnly] public LevelUpStats? levelUpStats;
    public int characterExpValue;
    public Stats characterBaseSettings = new();
    public Stats upgradePoints = new();
    [RuntimeOnly] public Stats characterFinalStats = new();
    [RuntimeOnly] public long curBasePowerLevel;
    [RuntimeOnly] public long curMaxPowerLevel;
    [RuntimeOnly] public long curPowerLevel;
    public float statStabilizer = 0.25f;
    [RuntimeOnly] public long maxHealth;
    [RuntimeOnly] public long curHealth;
    [RuntimeOnly] public float energy;
    public float powerUpSpeed;
    [RuntimeOnly] public float fatigue;
    public float baseDamage;
    public float maxDamage;
    [RuntimeOnly] public float hpRatio;
    internal float enRatio;
    internal float ftRatio;

    // Made once so the per-frame levelling call allocates nothing.
    private LevelUpStats.Logic? _playerLevelUp;
    private static readonly LevelUpStats.Logic NoLevelUp = static () => { };
    private readonly HubTexts _hubTexts = new();

    /// <summary>
    /// Goes by the object's tag, while levelUpStats decides whether to load and save by
    /// DeployedType. A player's fighter needs both to agree, or it would level up without saving.
    /// </summary>
    private bool IsPlayer => Object.CompareTag(PlayerTag);

    /// <summary>The kind the fighter was deployed as; a fighter without deployment is treated as an NPC and never touches the save.</summary>
    internal CharacterDeploy.CharacterType DeployedType =>
        GetComponent<CharacterDeploy>()?.characterType ?? CharacterDeploy.CharacterType.NPC;

    public void SetCharacterHub(GUICharacterHub? hub) => characterHub = hub;

    public void CharacterStatsInit()
    {
        var b = characterBaseSettings;
        // The float cast keeps the ratio of base to maximum from being a whole-number quotient,
        // which would be 0 whenever base is below maximum. Base 100 and maximum 300 give 400 *
        // 0.333, cut to 133.
        characterCost = (long)((b.basePowerLevel + b.maxPowerLevel) * ((float)b.basePowerLevel / b.maxPowerLevel));

        // The price follows the progress of the fighter the player is using, not this one's.
        var selected = DataSystem.selectedCharacter;
        var l = DataSystem.GetLong(selected + DataSystem.DataKeys.level);
        var u1 = DataSystem.GetLong(selected + DataSystem.DataKeys.upgradeBasePowerLevel);
        var u2 = DataSystem.GetLong(selected + DataSystem.DataKeys.upgradeMaxPowerLevel);
        var u3 = DataSystem.GetLong(selected + DataSystem.DataKeys.upgradeEnergy);
        // Continuing with 133: a selected fighter at level 3 without upgrades gives 133 * 4 *
        // 0.005 = 2.66, cut to 2, and the added 1 makes 3. That 1 keeps the price from being 0,
        // and 5000 is the ceiling.
        characterCost = Math.Min((long)(characterCost * (l + 1 + u1 + u2 + u3) * 0.005f) + 1, 5000);

        expLevelUpAdjust = (int)((b.basePowerLevel + b.maxPowerLevel) * 0.025f);
        levelUpStats = new LevelUpStats(expLevelUpAdjust);
        levelUpStats.InitLevelUpStats(characterName, DeployedType);

        // The order matters: the final stats need the level and the upgrade points, and the live
        // values are filled from the final stats.
        LoadUpgradePointStats();
        CalculateFullStats();
        InitCurrentStats();

        if (characterHub is not null)
        {
            GUICharacterHub.LoadGUI(ref characterHub);
            if (characterHub is not null)
            {
                var hubNode = characterHub.Node;
                hubNode.Position = Node.Position + Node.Up * Node.LocalScale.Y;
                hubNode.SetParent(Node);
            }
        }
    }

    public void LoadUpgradePointStats()
    {
        if (!IsPlayer) return;
        upgradePoints.basePowerLevel = DataSystem.upgradeBasePowerLevel;
        upgradePoints.maxPowerLevel = DataSystem.upgradeMaxPowerLevel;
        upgradePoints.energy = DataSystem.upgradeEnergy;
    }

    /// <summary>
    /// Rebuilds characterFinalStats in place from level, upgrades and form. Current health, energy
    /// and fatigue are not touched, so a caller that changes a capacity follows up with the Refresh
    /// methods or InitCurrentStats to bring them into line.
    /// </summary>
    public void CalculateFullStats()
    {
        levelUpStats ??= new LevelUpStats(expLevelUpAdjust);
        if (Object.CompareTag(EnemyTag)) levelUpStats.InitLevelUpStats(characterName, DeployedType);

        var b = characterBaseSettings;
        var u = upgradePoints;
        var t = characterCore?.activeTransformation?.statBoost ?? NoBoost;
        var f = characterFinalStats;
        var lvl = levelUpStats.level;

        float n = lvl + u.basePowerLevel + t.basePowerLevel - 1;
        // The bonus count n is used twice, so growth is roughly quadratic. At level 3 with no
        // upgrades or boost n is 2: a base of 100 gives a step of 15 and a result of 130, and a
        // maximum of 300 gives 45 and 390. At level 1 n is 0 and the base value stands.
        var step = (long)(n * b.basePowerLevel * 0.075f);
        f.basePowerLevel = (long)(n * step + b.basePowerLevel);

        n = lvl + u.maxPowerLevel + t.maxPowerLevel - 1;
        step = (long)(n * b.maxPowerLevel * 0.075f);
        f.maxPowerLevel = (long)(n * step + b.maxPowerLevel);

        curBasePowerLevel = f.basePowerLevel;
        curMaxPowerLevel = f.maxPowerLevel;
        // Holds the live range in order, since powerLevel climbs from base to maximum. The final
        // stats keep the unclamped base, which health and powerLevelRatio use.
        if (curBasePowerLevel > curMaxPowerLevel) curBasePowerLevel = curMaxPowerLevel;

        f.moveSpeed = b.moveSpeed + (u.moveSpeed + t.moveSpeed) * 0.2f;
        f.speedBoost = b.speedBoost + (u.speedBoost + t.speedBoost) * 0.2f;

        // The share is taken against the old capacity, so it must come before f.energy is
        // replaced; the same holds for fatigue and health below.
        enRatio = energy / f.energy;
        f.energy = b.energy + t.energy + u.energy;

        ftRatio = fatigue / f.fetigue;
        f.fetigue = b.fetigue + t.fetigue;

        // A fraction, not a whole-number quotient: the level-up and the form change rescale health by it.
        hpRatio = (float)curHealth / maxHealth;
        // Final levels of 130 and 390 with a stabilizer of 0.25 give 130. While maxHealth is still
        // 0 before the first calculation, the ratio above is NaN; InitCurrentStats then sets it to
        // 1.
        maxHealth = (long)(statStabilizer * (f.basePowerLevel + f.maxPowerLevel));

        powerUpSpeed = f.energy * powerLevelRatio;
        characterExpValue = (int)(float)levelUpStats.GetExpToLevelUp();
    }

    private static readonly Stats NoBoost = new() { fetigue = 0 };

    /// <summary>
    /// Starts a fighter with full health and fatigue but a quarter of its energy, and so low in its
    /// power range. Needs maxHealth and the final stats to be calculated first.
    /// </summary>
    public void InitCurrentStats()
    {
        hpRatio = 1;
        curHealth = maxHealth;
        energy = (long)(characterFinalStats.energy * 0.25f);
        fatigue = characterFinalStats.fetigue;
    }

    public void AdjustHealth(long delta)
    {
        // The inner Max matters because Math.Clamp throws when its upper bound is below its lower
        // one. Reaching 0 does not trigger death here; OnLateFrame checks for that.
        curHealth = Math.Clamp(curHealth + delta, 0, Math.Max(maxHealth, 0));
        hpRatio = (float)curHealth / maxHealth;
    }

    public void AdjustEnergy(float delta)
    {
        energy += delta;
        if (energy < 0) energy = 0;
        if (energy > characterFinalStats.energy) energy = characterFinalStats.energy;
    }

    public void AdjustFatigue(float delta)
    {
        fatigue += delta;
        // Only the top is limited. Fatigue can go below 0, where fatigueRatio reads 0 and OnFrame
        // recovers 0.25 a second: from -1 it takes four seconds to get back to 0.
        if (fatigue > characterFinalStats.fetigue) fatigue = characterFinalStats.fetigue;
    }

    /// <summary>
    /// Applies the stored share to the present capacity, so it belongs after CalculateFullStats: at
    /// half health, a capacity going from 130 to 200 takes health from 65 to 100.
    /// </summary>
    public void RefreshHealth() => curHealth = (long)(maxHealth * hpRatio);

    public void RefreshEnergy() => energy = (long)(characterFinalStats.energy * enRatio);

    public void RefreshFatigue() => fatigue = (int)(characterFinalStats.fetigue * ftRatio);

    public long DamageOutput(float damageMultipler, long stat, SceneNode? target)
    {
        var raw = (long)(stat * damageMultipler);
        // Read once into a local, because a read with a live target writes a log line. The chance
        // comes from the current target in characterTargeting, which need not be the node passed
        // in.
        var chance = criticalChance;
        var random = Engine.Random;
        var roll = random.Range(0, 100);
        var critical = roll <= chance;
        // A raw 300 becomes roughly 345 to 375 on a critical hit and 240 to 300 otherwise.
        var factor = critical ? random.Range(1.15f, 1.25f) : random.Range(0.8f, 1.0f);
        var damage = (long)(raw * factor);
        if (damage < 1) damage = 1;
        var victim = target.IsAlive() ? target!.Object.GetComponent<CharacterStats>() : null;
        Log.Info($"{LogName} hits {victim?.LogName ?? target?.Object.Name ?? "nothing"} for {damage}{(critical ? " (critical)" : "")}");

        if (target.IsAlive())
        {
            var point = target!.Position
                + Vector3.UnitY * (Node.LocalScale.Y * 0.5f)
                + Node.Right * random.Range(-0.5f, 0.5f);
            GUIFloatingText.TriggerScreenText(point, GameSystem.StatFormatLong(damage), critical, null);
        }
        return damage;
    }

    /// <summary>How the log names this fighter: its fighter name, else its object's.</summary>
    internal string LogName => characterName is { Length: > 0 } ? characterName : Object.Name;

    /// <summary>
    /// Moves from base to maximum with energy: a range of 130 to 390 with energy at 25 of 100 gives
    /// 130 + 260 * 0.25 = 195.
    /// </summary>
    public long powerLevel =>
        (long)(curBasePowerLevel + (curMaxPowerLevel - curBasePowerLevel) * (energy / characterFinalStats.energy));

    public float powerLevelRatio => (float)characterFinalStats.basePowerLevel / characterFinalStats.maxPowerLevel;

    public float healthRatio => (float)curHealth / maxHealth;

    public float energyRatio => energy / characterFinalStats.energy;

    public float fatigueRatio => fatigue > 0 ? fatigue / characterFinalStats.fetigue : 0f;

    /// <summary>
    /// Zero without a living target that has stats, otherwise 10 plus 60 times the lead in energy
    /// ratio. Ratios of 0.75 against 0.25 give 40; being behind counts as no lead, leaving 10. With
    /// both ratios from 0 to 1 the result lies between 10 and 70.
    /// </summary>
    public int criticalChance
    {
        get
        {
            var targeting = characterCore?.characterTargeting;
            var targetStats = targeting is not null && targeting.target.IsAlive() ? targeting.TargetCharacterStats() : null;
            if (targetStats is null) return 0;
            var c = (int)((energyRatio - targetStats.energyRatio) * 60);
            var chance = (c < 0 ? 0 : c) + 10;
            Log.Info(LogName + ": Crit chance: " + chance);
            return chance;
        }
    }

    public long damage => (long)(powerLevel * statStabilizer * 0.15f);

    public bool isDiscovered
    {
        get => DataSystem.GetBool(characterName + DataSystem.DataKeys.isAvailable);
        set => DataSystem.SetBool(characterName + DataSystem.DataKeys.isAvailable, value);
    }

    // ---- frame ---------------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        curPowerLevel = powerLevel;

        var f = characterFinalStats;
        if (fatigue < f.fetigue) fatigue += Clock.DeltaTime * 0.25f;
        else fatigue = f.fetigue;

        if (levelUpStats is null) return;
        if (!IsPlayer)
        {
            // Levels still move for these fighters, but with an empty callback: no reward, no
            // announcement and no recalculated stats here.
            levelUpStats.LevelUp(NoLevelUp);
            return;
        }

        levelUpStats.LevelUp(_playerLevelUp ??= PlayerLevelUp);
        if (triggerLevelUp) ShowLevelUp();
    }

    /// <summary>
    /// LevelUp calls this once per level while it is still working through the experience, so it
    /// only adds the reward and raises the flag. The stats wait for ShowLevelUp, which runs once,
    /// when the level is settled.
    /// </summary>
    private void PlayerLevelUp()
    {
        if (DataSystem.abilityPoints < DataSystem.abilityPointCarryCap) DataSystem.rewardAbilityPoints += 2;
        triggerLevelUp = true;
    }

    private void ShowLevelUp()
    {
        var content = Engine.Services.Content;
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(content?.Load<GUIOnScreenCanvas>(levelUpCanvasPath), levelUpStats!.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Sfx.TriggerSfx(content?.Load<Sfx>(levelUpSfxPath), Vector3.Zero);

        CalculateFullStats();
        // CalculateFullStats has just taken hpRatio and enRatio against the old capacities, so
        // health and energy stay as full as they were. Fatigue keeps its amount.
        curHealth = (long)(maxHealth * hpRatio);
        energy = (long)(characterFinalStats.energy * enRatio);
        Log.Info(characterName + " Level Up");

        if (characterCore is not null)
        {
            foreach (var set in characterCore.characterAwakeningSetList)
            {
                if (set is null) continue;
                foreach (var form in set.transformations)
                {
                    if (form is null) continue;
                    // A form may name its own set, which then takes the place of the one being
                    // scanned.
                    var formSet = form.awakeningSet ?? set;
                    if (form.isAvailable(characterName) && !formSet.isDiscovered(characterName))
                    {
                        formSet.Discover(characterName);
                        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(content?.Load<GUIOnScreenCanvas>(newDiscoveryCanvasPath), characterName);
                    }
                }
            }
        }
        triggerLevelUp = false;
    }

    protected override void OnLateFrame()
    {
        var hub = characterHub;
        if (hub.IsAlive()) RefreshHub(hub!);

        // Health is a whole number, so below 1 means empty. Only the player's fighter is handled;
        // others at 0 are left alone here.
        if (IsPlayer && curHealth < 1 && characterCore is not null)
        {
            characterCore.TriggerDeath();
            Engine.Ads.RequestInterstitial(deathInterstitialPlacement);
        }
    }

    private void RefreshHub(GUICharacterHub hub)
    {
        var texts = _hubTexts;
        var f = characterFinalStats;
        var lvl = levelUpStats;
        if (hub.expBar is { } expBar && lvl is not null)
        {
            if (lvl.level >= DataSystem.levelCap)
                expBar.UpdateStatusBar(texts.MaxedOut(lvl.level), 1f, HubBarSpeed);
            else
                expBar.UpdateStatusBar(texts.Experience(lvl.level, lvl.exp, lvl.expToLevelUp), (float)lvl.exp / lvl.expToLevelUp, HubBarSpeed);
        }
        hub.powerLevelStatus?.UpdateStatusBar(texts.PowerLevel.Format(powerLevel), 1f, HubBarSpeed);
        hub.healtBar?.UpdateStatusBar(texts.Health.Format(curHealth), hpRatio, HubBarSpeed);
        hub.energyBar?.UpdateStatusBar(texts.Energy.Format((long)energy), energy / f.energy, HubBarSpeed);
        hub.fetigueBar?.UpdateStatusBar(texts.Fatigue.FormatPlain((long)fatigue), fatigueRatio, HubBarSpeed);
        if (hub.text_CharacterName is { } nameText)
            nameText.Text = texts.Name(characterName, characterCore?.activeTransformation?.transformationName ?? "");
    }

    public IEnumerable<string> ValidateContent()
    {
        if (string.IsNullOrEmpty(characterName)) yield return "characterName: a fighter needs a name (its save keys start with it)";
        // Stops here because the checks below read the settings.
        if (characterBaseSettings is null) { yield return "characterBaseSettings: missing"; yield break; }
        if (characterBaseSettings.maxPowerLevel <= 0) yield return "characterBaseSettings.maxPowerLevel: must be above 0";
        if (characterBaseSettings.basePowerLevel < 0) yield return "characterBaseSettings.basePowerLevel: cannot be negative";
        if (characterBaseSettings.energy <= 0) yield return "characterBaseSettings.energy: must be above 0 (power level and health divide by it)";
        if (characterBaseSettings.fetigue <= 0) yield return "characterBaseSettings.fetigue: must be above 0";
        if (statStabilizer <= 0) yield return "statStabilizer: must be above 0 (health capacity is made with it)";
    }

    /// <summary>
    /// The hub's texts, rebuilt only when the number behind them changes, so a steady hub allocates nothing.
    /// </summary>
    private sealed class HubTexts
    {
        public readonly CachedNumber PowerLevel = new(), Health = new(), Energy = new(), Fatigue = new();
        private long _expLevel = long.MinValue, _exp, _expTo;
        private bool _expMaxed;
        private string _expText = "";
        private string? _name, _form, _nameText;

        public string Experience(long level, long exp, long expTo)
        {
            // Both wordings share _expText, and _expMaxed tells which one it holds, so a switch
            // either way rebuilds it even at the same level.
            if (_expMaxed || level != _expLevel || exp != _exp || expTo != _expTo)
            {
                _expMaxed = false; _expLevel = level; _exp = exp; _expTo = expTo;
                _expText = "(Lvl: " + GameSystem.StatFormatLong(level) + ")  (Exp: " + GameSystem.StatFormatLong(exp) + "/" + GameSystem.StatFormatLong(expTo) + ")";
            }
            return _expText;
        }

        public string MaxedOut(long level)
        {
            if (!_expMaxed || level != _expLevel)
            {
                _expMaxed = true; _expLevel = level;
                _expText = "(Lvl: " + GameSystem.StatFormatLong(level) + ")  (Maxed Out)";
            }
            return _expText;
        }

        public string Name(string name, string form)
        {
            // Compares references, which costs less than comparing text. An equal name in another
            // string instance only causes a rebuild.
            if (_nameText is null || !ReferenceEquals(name, _name) || !ReferenceEquals(form, _form))
            {
                _name = name; _form = form;
                _nameText = name + " (" + form + ")";
            }
            return _nameText;
        }
    }

    /// <summary>
    /// A number's text, kept for every value shown lately: energy and power level swing up and down through
    /// the same values all fight long, so after the first swings the hub makes no new strings at all.
    /// </summary>
    private sealed class CachedNumber
    {
        private const int Kept = 512;
        private readonly Dictionary<long, string> _texts = new();
        private bool _plain;

        public string Format(long value) => Get(value, plain: false);
        public string FormatPlain(long value) => Get(value, plain: true);

        private string Get(long value, bool plain)
        {
            // Entries are keyed by number alone, so a change of format has to empty the cache or
            // it would return text in the other form.
            if (plain != _plain)
            {
                _texts.Clear();
                _plain = plain;
            }
            if (_texts.TryGetValue(value, out var text)) return text;
            // Emptied whole rather than entry by entry: with 512 texts held, the next new value
            // clears them and is stored alone.
            if (_texts.Count >= Kept) _texts.Clear();
            text = plain ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : GameSystem.StatFormatLong(value);
            _texts[value] = text;
            return text;
        }
    }
}
