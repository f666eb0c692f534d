/*
 * Wires a fighter's components together when its object is created and starts the controller that
 * fits its kind. OnCreate first collects the components and adds a controller and hub for a player
 * or enemy, then links core, stats and targeting to each other, builds the states, picks the form
 * and starts the controller last. The steps depend on that order, because each reads what earlier
 * ones stored. SpawnShowcase goes through the same path by changing the template's kind for the
 * length of one spawn.
 */
namespace Quorvath.Game;

/// <summary>
/// Turns a spawned copy of a fighter template into a working fighter of one kind. Callers set
/// <see cref="characterType"/> (and <see cref="enemyType"/>) on the template before spawning.
/// </summary>
public partial class CharacterDeploy : Component, IContentValidated
{
    /// <summary>
    /// NPC has no case in either switch below: it gets no controller and no hub, and is left in
    /// Idle.
    /// </summary>
    public enum CharacterType { Player = 0, Enemy = 1, NPC = 2, Showcase = 3 }

    public const string playerHubPath = "UI/UI-Player-Hub";
    public const string enemyHubPath = "UI/UI-Enemy-Hub";

    public CharacterType characterType;
    public CharacterStats? characterStats;
    public CharacterCore? characterCore;
    public CharacterTargeting? characterTargeting;
    public PlayerCharacterInput? playerInput;
    public EnemyAI? enemyAI;
    public EnemyType enemyType;
    public AIProfile? characterSpecificAIProfile;

    protected override void OnCreate()
    {
        DataSystem.Initialize();
        InitCharacterComponents();
        StartCharacterInitialization();
    }

    /// <summary>
    /// A component that is not found is stored as null without complaint;
    /// StartCharacterInitialization does the checking.
    /// </summary>
    public void InitCharacterComponents()
    {
        characterStats = GetComponent<CharacterStats>();
        characterCore = GetComponent<CharacterCore>();
        characterTargeting = GetComponent<CharacterTargeting>();
        // The default for kinds without a case below; Player and Enemy set their own tag again.
        Object.Tag = "Player";

        switch (characterType)
        {
            case CharacterType.Player:
                // A template prepared as the player before carries its controller already.
                playerInput = GetComponent<PlayerCharacterInput>() ?? Object.AddComponent<PlayerCharacterInput>();
                Object.Tag = nameof(CharacterType.Player);
                if (characterStats is not null) characterStats.characterHub = LoadHub(playerHubPath);
                break;
            case CharacterType.Enemy:
                enemyAI = GetComponent<EnemyAI>() ?? Object.AddComponent<EnemyAI>();
                // Kind and profile are handed over here, before InitEnemyAI runs. Without a
                // specific profile the AI keeps the one it has.
                enemyAI.enemyType = enemyType;
                if (characterSpecificAIProfile is not null) enemyAI.profile = characterSpecificAIProfile;
                Object.Tag = nameof(CharacterType.Enemy);
                if (characterStats is not null) characterStats.characterHub = LoadHub(enemyHubPath);
                break;
        }
    }

    /// <summary>
    /// A copy of a fighter template standing as a showcase (it poses; no input, no hub) at a point, facing
    /// <paramref name="facing"/>. The template is set up for this copy and put back, so it stays as authored.
    /// </summary>
    public static CharacterCore SpawnShowcase(CharacterCore template, Vector3 position, Vector3 facing)
    {
        // Checked before the template is touched, so a failure here leaves nothing to restore.
        var host = Engine.Host ?? throw new InvalidOperationException("A showcase needs a running scene.");
        var deploy = template.GetComponent<CharacterDeploy>();
        var before = deploy?.characterType ?? CharacterType.Showcase;
        if (deploy is not null) deploy.characterType = CharacterType.Showcase;
        CharacterCore shown;
        // The copy takes its kind from the template during the spawn. The finally block restores
        // the template even if spawning throws; otherwise later copies would come out as
        // showcases.
        try { shown = host.Spawn(template, position, Rotations.LookRotation(facing)); }
        finally { if (deploy is not null) deploy.characterType = before; }
        // The spawn rotation turns the node alone; the core keeps its own facing direction, which
        // has to agree with it.
        shown.lookRotation = facing;
        return shown;
    }

    private static GUICharacterHub? LoadHub(string path) => Engine.Services.Content?.Load<GUICharacterHub>(path);

    public void StartCharacterInitialization()
    {
        var core = characterCore;
        var stats = characterStats;
        var targeting = characterTargeting;
        // Tested before anything is linked, so an incomplete fighter is not left half wired.
        if (core is null || stats is null || targeting is null)
        {
            // The content check names what is missing; here the fighter just stays a statue.
            Log.Error($"Deploy: '{Object.Name}' lacks {Missing(core, stats, targeting)}; it is not deployed.");
            return;
        }

        // Links run both ways and come first, since the core reads its name and energy through
        // stats and finds its opponent through targeting.
        core.characterStats = stats;
        core.characterTargeting = targeting;
        stats.characterCore = core;
        targeting.characterCore = core;
        targeting.characterStats = stats;

        // States must exist before TargetState can select one further down.
        core.CreateStateList();

        core.characterController = GetComponent<CharacterMover>();
        core.characterAudio = GetComponent<AudioChannel>();
        if (core.characterAudio is { } audio)
        {
            // Scales the authored volume instead of replacing it: 0.8 at a setting of 0.5 becomes
            // 0.4. The product is stored back, so a second run would scale it again.
            audio.Volume *= GameSettingsController.GetCurrentSfxVolume();
            audio.Stop();
        }

        core.TransformationInit();
        // Has to follow TransformationInit, because the rig is looked up on the active form.
        core.characterAnimator = core.activeTransformation?.GetComponent<AnimationRig>();

        var kind = characterType.ToString();
        // A common starting state for all kinds; a showcase leaves it again in the switch at the
        // end.
        core.TargetState(CharacterStates.Idle);
        Log.Info(kind + "Character Core Loaded");

        stats.CharacterStatsInit();
        Log.Info(kind + "Character Stat Loaded");

        targeting.CharacterTargetingInit();

        // Controllers start last, when the core, stats and targeting they act on are linked and
        // initialised.
        switch (characterType)
        {
            case CharacterType.Player: playerInput?.InitPlayerControls(); break;
            case CharacterType.Enemy: enemyAI?.InitEnemyAI(); break;
            case CharacterType.Showcase: core.TargetState(CharacterStates.Showcase); break;
        }
    }

    /// <summary>
    /// Needs stats whose levelUpStats exists, else it logs and changes nothing. With zero or
    /// negative points the level is still set and the totals recalculated, but the upgrade points
    /// stay as they are.
    /// </summary>
    public void GenerateCharacterStats(long level, long upgradePoints)
    {
        var stats = characterStats;
        if (stats?.levelUpStats is null) { Log.Error($"Deploy: '{Object.Name}' has no initialised stats to generate."); return; }
        stats.levelUpStats.level = level;
        if (upgradePoints > 0)
        {
            var u = (float)upgradePoints;
            var random = Engine.Random;
            var points = stats.upgradePoints;
            // For 100 points this draws from 90 to 150 and energy from 50 to 100, fractions cut
            // off. Energy is then held to upgradeEnergyCap. Changing the number or order of draws
            // shifts the later results of the shared random source.
            points.basePowerLevel = (long)random.Range(0.9f * u, 1.5f * u);
            points.maxPowerLevel = upgradePoints;
            points.energy = (long)random.Range(0.5f * u, u);
            if (points.energy >= DataSystem.upgradeEnergyCap) points.energy = DataSystem.upgradeEnergyCap;
        }
        stats.CalculateFullStats();
    }

    /// <summary>
    /// Lists the absent ones in a fixed order, for example "CharacterStats, CharacterTargeting"
    /// when just the core was found.
    /// </summary>
    private static string Missing(CharacterCore? core, CharacterStats? stats, CharacterTargeting? targeting)
    {
        var names = new List<string>(3);
        if (core is null) names.Add(nameof(CharacterCore));
        if (stats is null) names.Add(nameof(CharacterStats));
        if (targeting is null) names.Add(nameof(CharacterTargeting));
        return string.Join(", ", names);
    }

    /// <summary>What deployment takes for granted beyond what the fighter core checks itself.</summary>
    public IEnumerable<string> ValidateContent()
    {
        // Problems are yielded rather than thrown, so one pass can report both. Deployment itself
        // tolerates a missing AudioChannel and skips the volume step.
        if (GetComponent<CharacterCore>() is null) yield return "a fighter needs a CharacterCore on its object";
        if (GetComponent<AudioChannel>() is null) yield return "a fighter needs an AudioChannel on its object (its power-up sound)";
    }
}
