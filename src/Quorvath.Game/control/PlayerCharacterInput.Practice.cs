using Quorvath.Platform.Input;

namespace Quorvath.Game;

/// <summary>
/// Runs the practice stage: the selected fighter as the player, a second fighter standing in as a sparring
/// dummy, the two made opponents, the fight camera on the player; either is brought back when it falls.
/// </summary>
/// <remarks>
/// Keys (named buttons, bound here unless the bindings name them): F2 plays the next fighter of the roster,
/// F3 changes what the dummy does. With <see cref="unlockEverything"/> every form and ability is open.
/// The session plays on a scratch copy of the save, held while it runs: the fighter it plays counts as the
/// selected one, and nothing it does (forms discovered, levels, the choice of fighter) reaches the player's save.
/// </remarks>
public partial class PracticeSession : Component, IContentValidated
{
    public enum DummyMode { Stand = 0, Guard = 1, Spar = 2 }

    public const string nextFighterButton = "Practice Next Fighter";
    public const string dummyModeButton = "Practice Dummy";

    public SceneNode? playerSpawn;
    public SceneNode? dummySpawn;
    public CameraController? cameraController;
    /// <summary>Shows who plays, what the dummy does and the practice keys.</summary>
    public TextWidget? infoText;
    /// <summary>A text of the stage with nothing to say here (the wave count), emptied at the start.</summary>
    public TextWidget? emptiedText;
    /// <summary>The fighters to choose from; empty takes the playable roster.</summary>
    public CharacterList? roster;
    /// <summary>The dummy's fighter by name; empty takes the roster's next fighter after the player's.</summary>
    public string dummyFighter = "";
    public bool unlockEverything = true;
    public DummyMode dummyMode = DummyMode.Stand;
    public float respawnDelay = 2f;
    /// <summary>Seconds between the dummy's moves when it spars.</summary>
    public float sparInterval = 2.5f;

    [RuntimeOnly] public CharacterCore? player;
    [RuntimeOnly] public CharacterCore? dummy;

    private int _playerIndex = -1;
    private float _playerDownTimer, _dummyDownTimer, _sparTimer;
    private bool _dummyWasAlive;

    private List<CharacterCore?> Fighters => (roster ?? Engine.Services.Content?.Load<CharacterList>(GameSystem.playableCharacterListPath))?.characterList ?? [];

    protected override void OnCreate() => DataSystemCore.BeginScratch();

    protected override void OnDeactivate() => DataSystemCore.EndScratch();

    protected override void OnStart()
    {
        GameMusicController.instanceRef?.PlayBattleMusic();
        Bind(nextFighterButton, Key.F2);
        Bind(dummyModeButton, Key.F3);
        var fighters = Fighters;
        var selected = DataSystem.selectedCharacter;
        _playerIndex = fighters.FindIndex(f => f?.GetComponent<CharacterStats>()?.characterName == selected);
        if (_playerIndex < 0) _playerIndex = fighters.FindIndex(f => f is not null);
        if (_playerIndex < 0) { Log.Error("Practice: the roster has no fighters."); return; }
        SpawnPlayer();
        SpawnDummy();
        if (emptiedText is not null) emptiedText.Text = "";
        UpdateHelp();
    }

    private static void Bind(string button, Key key)
    {
        var bindings = Engine.Input.Bindings;
        if (!bindings.Buttons.ContainsKey(button)) bindings.Button(button).Keys.Add(key);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.GetButtonDown(nextFighterButton)) NextFighter();
        if (input.GetButtonDown(dummyModeButton)) SetDummyMode((DummyMode)(((int)dummyMode + 1) % 3));

        var dt = Clock.DeltaTime;
        if (player.IsAlive() && player!.isDead && (_playerDownTimer += dt) >= respawnDelay + 1.5f)
        {
            DespawnPlayer();
            SpawnPlayer();
            LinkOpponents();
        }
        RunDummy(dt);
    }

    /// <summary>Plays the next fighter of the roster in place of the current one.</summary>
    public void NextFighter()
    {
        var fighters = Fighters;
        if (fighters.Count == 0) return;
        for (var i = 1; i <= fighters.Count; i++)
        {
            var next = (_playerIndex + i) % fighters.Count;
            if (fighters[next] is not { } template) continue;
            _playerIndex = next;
            break;
        }
        DespawnPlayer();
        SpawnPlayer();
        // The dummy follows: the roster's next fighter after the new player.
        if (string.IsNullOrEmpty(dummyFighter)) DespawnDummy();
        if (!dummy.IsAlive()) SpawnDummy();
        LinkOpponents();
    }

    private void DespawnDummy()
    {
        if (!dummy.IsAlive()) return;
        if (player.IsAlive()) player!.characterTargeting?.RemoveTarget(dummy!.Node);
        Host.Destroy(dummy!.Object);
        dummy = null;
        _dummyWasAlive = false;
    }

    public void SetDummyMode(DummyMode mode)
    {
        dummyMode = mode;
        if (dummy.IsAlive() && !dummy!.isDead) dummy.inputBlock = mode == DummyMode.Guard;
        _sparTimer = sparInterval;
        UpdateHelp();
    }

    private void SpawnPlayer()
    {
        if (_playerIndex < 0 || _playerIndex >= Fighters.Count || Fighters[_playerIndex] is not { } template) return;
        // As if chosen on the selection screen (on the scratch copy): its own progress and texts apply.
        DataSystem.selectedCharacter = template.GetComponent<CharacterStats>()?.characterName ?? "";
        player = Spawn(template, CharacterDeploy.CharacterType.Player, playerSpawn, hubPath: null);
        // The stage's manager holds the player too, so pausing reaches it (and autoplay finds it).
        if (StageManager.instance.IsAlive()) StageManager.instance!.player = player;
        _playerDownTimer = 0;
        if (player is null) return;
        if (unlockEverything && player.GetComponent<PlayerCharacterInput>() is { actions: { } actions })
        {
            actions.canPowerUp = true;
            actions.canPowerDash = true;
        }
        cameraController?.AddPlayer(player.Node);
        UpdateHelp();
    }

    private void DespawnPlayer()
    {
        if (!player.IsAlive()) return;
        // The on-screen controls are a screen of their own; they go with the fighter they drive.
        if (player!.GetComponent<PlayerCharacterInput>()?.mobileInputs is { } controls && controls.IsAlive()) Host.Destroy(controls.Object);
        if (dummy.IsAlive()) dummy!.characterTargeting?.RemoveTarget(player.Node);
        Host.Destroy(player.Object);
        player = null;
    }

    private void SpawnDummy()
    {
        var fighters = Fighters;
        CharacterCore? template = null;
        if (!string.IsNullOrEmpty(dummyFighter))
            template = fighters.Find(f => f?.GetComponent<CharacterStats>()?.characterName == dummyFighter);
        if (template is null && fighters.Count > 0)
            template = fighters[(_playerIndex + 1) % fighters.Count] ?? fighters[_playerIndex];
        if (template is null) return;
        dummy = Spawn(template, CharacterDeploy.CharacterType.NPC, dummySpawn, CharacterDeploy.enemyHubPath);
        _dummyDownTimer = 0;
        _sparTimer = sparInterval;
        if (dummy is null) return;
        // An opponent of the player: blasts pass through fighters of their launcher's own tag.
        dummy.Object.Tag = CharacterCore.Tags.Enemy;
        dummy.inputBlock = dummyMode == DummyMode.Guard;
        _dummyWasAlive = true;
        LinkOpponents();
    }

    private CharacterCore? Spawn(CharacterCore template, CharacterDeploy.CharacterType kind, SceneNode? at, string? hubPath)
    {
        var deploy = template.GetComponent<CharacterDeploy>();
        var stats = template.GetComponent<CharacterStats>();
        if (deploy is null || stats is null)
        {
            Log.Error($"Practice: '{template.Object.Name}' is not a deployable fighter.");
            return null;
        }
        // The template is set up for this copy and put back, so the roster's templates stay as authored.
        var (kindBefore, hubBefore) = (deploy.characterType, stats.characterHub);
        deploy.characterType = kind;
        if (hubPath is not null && Engine.Services.Content is { } content && content.Exists(hubPath))
            stats.characterHub = content.Load<GUICharacterHub>(hubPath);
        var position = at.IsAlive() ? at!.Position : Node.Position;
        var facing = dummySpawn.IsAlive() && playerSpawn.IsAlive() && at == dummySpawn ? -1f : 1f;
        SceneObject copy;
        try { copy = Host.Spawn(template.Object, position, Rotations.LookRotation(new Vector3(facing, 0, 0))); }
        finally { (deploy.characterType, stats.characterHub) = (kindBefore, hubBefore); }
        var core = copy.GetComponent<CharacterCore>();
        if (core is null) return null;
        core.lookRotation = new Vector3(facing, 0, 0);
        if (unlockEverything) OpenEverything(core);
        return core;
    }

    // Every form of the active set and every ability, for this copy only.
    private static void OpenEverything(CharacterCore core)
    {
        foreach (var form in core.AllForms())
            form.isRushUnlocked = form.isTeleportAttackUnlocked = form.isPrimaryBlastUnlocked = form.isSecondaryBlastUnlocked = true;
        core.SetActiveAwakeningSet(core.awakeningLevel);
    }

    private void LinkOpponents()
    {
        if (!player.IsAlive() || !dummy.IsAlive() || player!.isDead || dummy!.isDead) return;
        player.characterTargeting?.AddTarget(dummy.Node);
        dummy.characterTargeting?.AddTarget(player.Node);
    }

    private void RunDummy(float dt)
    {
        if (!dummy.IsAlive())
        {
            // Its death removes it; a new one steps in after a pause.
            if (_dummyWasAlive) { _dummyWasAlive = false; _dummyDownTimer = 0; }
            if ((_dummyDownTimer += dt) >= respawnDelay) SpawnDummy();
            return;
        }
        var d = dummy!;
        if (d.isDead) return;
        // Nobody else ends it: its stats only start the player's death.
        if (d.characterStats is { curHealth: < 1 }) { d.TriggerDeath(); return; }
        // A guarding dummy raises its guard again as soon as a broken guard has healed.
        if (dummyMode == DummyMode.Guard && !d.isFatigue) d.inputBlock = true;
        if (player.IsAlive() && !player!.isDead && d.IsState(CharacterStates.Idle))
        {
            var toPlayer = player.Node.Position.X - d.Node.Position.X;
            if (toPlayer != 0) d.lookRotation = new Vector3(MathF.Sign(toPlayer), 0, 0);
        }
        if (dummyMode != DummyMode.Spar || !player.IsAlive() || player!.isDead) return;
        // A sparring dummy keeps enough in hand to answer.
        d.characterStats?.AdjustEnergy(8f * dt);
        if ((_sparTimer -= dt) > 0) return;
        _sparTimer = sparInterval;
        var form = d.activeTransformation;
        if (form is null) return;
        var near = d.characterTargeting is { } t && t.TargetDistance() < 1.5f;
        d.TriggerAbility(near ? form.comboAttack : form.primaryBlast);
    }

    private void UpdateHelp()
    {
        if (infoText is null) return;
        var name = player?.characterStats?.characterName ?? "-";
        infoText.Text = $"F2: {name} · F3: {dummyMode} dummy · F1: controls";
    }

    public IEnumerable<string> ValidateContent()
    {
        if (playerSpawn is null) yield return "playerSpawn: where the player stands is missing";
        if (dummySpawn is null) yield return "dummySpawn: where the dummy stands is missing";
    }
}
