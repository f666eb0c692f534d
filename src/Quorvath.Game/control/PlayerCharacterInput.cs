using Quorvath.Platform.Input;

namespace Quorvath.Game;

/// <summary>Turns device and on-screen input into the same core inputs the enemy AI writes.</summary>
/// <remarks>
/// The desktop plays with keyboard and gamepad; the on-screen controls are drawn (and work with the mouse)
/// only when the player asks for them: the preference <see cref="touchControlsKey"/> = 1, or F1 in a fight.
/// </remarks>
public partial class PlayerCharacterInput : Component
{
    /// <summary>What the player may do right now; all allowed when created.</summary>
    [Serializable]
    public class InputActions
    {
        public bool canMove = true;
        public bool canPowerDash = true;
        public bool canPowerUp = true;
        public bool canAttack = true;
        public bool canRushAttack = true;
        public bool canTeleportAttack = true;
        public bool canBlock = true;
        public bool canTeleport = true;
        public bool canPrimaryBlast = true;
        public bool canSecondaryBlast = true;
    }

    public const string mobileInputsPath = "UI/UI-PlayerMobileInputs";

    /// <summary>Preference (int, 1 = shown) for the on-screen controls on the desktop.</summary>
    public const string touchControlsKey = "Touch Controls";

    /// <summary>The named button that shows or hides the on-screen controls (F1 unless bound otherwise).</summary>
    public const string toggleTouchControlsButton = "Touch Controls";

    /// <summary>Seconds in which a second Block press counts as a double tap.</summary>
    public const float doubleTapWindow = 0.5f;

    /// <summary>
    /// Seconds a Teleport Combo press is kept: pressed as the blow lands, it fires the moment the fighter's own
    /// strike is over, while the target still reels.
    /// </summary>
    public const float teleportComboBuffer = 0.5f;

    internal const string axisHorizontal = "Horizontal", axisVertical = "Vertical";
    internal const string axisMobileHorizontal = "Mobile Horizontal", axisMobileVertical = "Mobile Vertical";
    internal const string buttonPower = "Power", buttonAttack = "Attack", buttonBlock = "Block";
    internal const string buttonTeleportCombo = "Teleport Combo", buttonBlast = "Blast", buttonRevert = "Revert";

    /// <summary>
    /// Every button and axis an input script may name: the default bindings' and the keys the game binds as it
    /// runs (the on-screen controls toggle, the practice stage's keys).
    /// </summary>
    public static InputNames ScriptNames() => InputNames.Of(ControlSettings.CreateDefaults());

    internal bool isInitialized;
    public bool mobile;
    public GUIMobileInputs? mobileInputs;
    [RuntimeOnly] public float inputX;
    [RuntimeOnly] public float inputY;
    public InputActions? actions;
    [RuntimeOnly] public CharacterCore? playerCharacterCore;
    [RuntimeOnly] public int teleportTapTrigger;
    [RuntimeOnly] public float tapTimer;
    private float _teleportComboPressLeft;

    public void InitPlayerControls()
    {
        actions = new InputActions();
        mobile = Engine.Preferences.GetInt(touchControlsKey) == 1;
        EnsureToggleBinding();

        mobileInputs = Engine.Services.Content?.Load<GUIMobileInputs>(mobileInputsPath);
        if (mobileInputs is null) Log.Error($"PlayerCharacterInput: no on-screen controls at '{mobileInputsPath}'; playing without them.");
        GUIMobileInputs.Initialize(ref mobileInputs);
        ShowControls(mobile);

        playerCharacterCore = GetComponent<CharacterCore>();
        if (playerCharacterCore is not { } core)
        {
            Log.Error($"PlayerCharacterInput: '{Object.Name}' has no CharacterCore; the input drives nothing.");
            isInitialized = true;
            return;
        }
        actions.canPowerUp = core.canPowerUp;
        actions.canPowerDash = core.canPowerDash;

        core.SetActiveAwakeningSet(SavedAwakeningLevel(core));
        RebuildUnlockedForms(core);
        isInitialized = true;
    }

    // A saved level past this fighter's sets (another fighter's save, a damaged entry) would index past the list.
    private static int SavedAwakeningLevel(CharacterCore core)
    {
        var level = DataSystem.awakeningLevel;
        var count = core.characterAwakeningSetList.Count;
        if (level < count || count == 0) return level;
        Log.Error($"PlayerCharacterInput: awakening level {level} is past the {count} set(s) of '{core.Object.Name}'; using 0.");
        return 0;
    }

    /// <summary>The fighter's forms narrowed to what the player has bought: the base form (once, first), then the active set's unlocked forms.</summary>
    internal static void RebuildUnlockedForms(CharacterCore core)
    {
        var name = core.characterStats?.characterName ?? core.GetComponent<CharacterStats>()?.characterName ?? "";
        var list = new List<Transformation>();
        if (core.baseForm is { } b) list.Add(b);
        foreach (var form in core.characterTransformationList)
            if (form is not null && form != core.baseForm && form.isUnlocked(name)) list.Add(form);
        core.characterTransformationList = list;
    }

    protected override void OnFrame()
    {
        if (!isInitialized) InitPlayerControls();
        if (Clock.FrameCount == _resumedFrame) return;
        if (Engine.Input.GetButtonDown(toggleTouchControlsButton)) SetTouchControls(!mobile);
        if (playerCharacterCore is not { } core || actions is not { } a) return;
        var input = Engine.Input;
        var form = core.activeTransformation;

        if (form is not null)
        {
            a.canRushAttack = form.isRushUnlocked;
            a.canTeleportAttack = form.isTeleportAttackUnlocked;
            a.canPrimaryBlast = form.isPrimaryBlastUnlocked;
            a.canSecondaryBlast = form.isSecondaryBlastUnlocked;
        }

        if (a.canMove)
        {
            inputX = input.GetAxis(axisHorizontal) + input.GetAxis(axisMobileHorizontal);
            inputY = input.GetAxis(axisVertical) + input.GetAxis(axisMobileVertical);
            core.moveInput = new Vector3(inputX, inputY, core.moveInput.Z);
        }

        var powerDown = input.GetButtonDown(buttonPower);
        if (a.canPowerDash) core.inputPowerDash = powerDown;
        if (a.canPowerUp)
        {
            if (powerDown) core.inputPowerUp = true;
            if (input.GetButtonUp(buttonPower)) core.inputPowerUp = false;
        }

        if (a.canAttack)
        {
            if (input.GetButtonDown(buttonAttack)) Attack(core, form, a);
            if (input.GetButtonUp(buttonAttack)) core.inputAttack = false;
        }

        var blockDown = input.GetButtonDown(buttonBlock);
        var blockUp = input.GetButtonUp(buttonBlock);
        if (a.canBlock)
        {
            if (blockDown) core.inputBlock = true;
            if (blockUp) core.inputBlock = false;
        }

        if (a.canTeleport)
        {
            tapTimer -= Clock.DeltaTime;
            if (tapTimer <= 0) teleportTapTrigger = 0;
            if (blockDown)
            {
                teleportTapTrigger++;
                tapTimer = doubleTapWindow;
                if (teleportTapTrigger >= 2) core.TriggerTeleport();
            }
            if (blockUp && tapTimer <= 0) teleportTapTrigger = 0;

            var comboOffered = TeleportComboOffered(core);
            SetButton(mobileInputs?.buttonTeleportCombo, comboOffered);
            // A press on offer is kept a moment; one made with nothing on offer, or already used, is not.
            _teleportComboPressLeft = comboOffered && input.GetButtonDown(buttonTeleportCombo) ? teleportComboBuffer
                : comboOffered ? _teleportComboPressLeft - Clock.DeltaTime : 0f;
            core.teleportComboInput = comboOffered && (input.GetButton(buttonTeleportCombo) || _teleportComboPressLeft > 0f);
        }

        if (input.GetButtonDown(buttonBlast) && form is not null)
        {
            if (inputX == 0 && inputY == 0)
            {
                if (a.canPrimaryBlast) core.TriggerAbility(form.primaryBlast);
            }
            else if (a.canSecondaryBlast) core.TriggerAbility(form.secondaryBlast);
        }

        if (mobile && mobileInputs is not null) UpdateIcons(core, a, mobileInputs, inputX != 0 || inputY != 0);

        SetButton(mobileInputs?.buttonRevert, core.transformationLevel > 0);
        if (input.GetButtonDown(buttonRevert) && core.transformationLevel > 0) core.TransformationRevert();
    }

    private static void Attack(CharacterCore core, Transformation? form, InputActions a)
    {
        if (form is null) return;
        if (core.IsState(CharacterStates.PowerDash))
        {
            if (a.canRushAttack) core.TriggerAbility(form.rushAttack);
            else
            {
                core.TargetState(CharacterStates.Idle);
                core.TriggerAbility(form.comboAttack);
                // Idle goes on to Move after starting the attack when there is movement, which would end
                // the combo the moment it starts; the dash's direction is dropped for that one frame.
                core.moveInput = new Vector3(0, 0, core.moveInput.Z);
            }
        }
        else core.TriggerAbility(form.comboAttack);
    }

    /// <summary>
    /// The teleport combo is offered while pressing it works: the target is being knocked back, the fighter can
    /// pay for it once, it stands (neither guard-broken nor fallen), and it is free to go or is finishing a strike (a strike's
    /// reel outlasts the strike, so the kept press fires as it ends; a blast's projectile reel need not).
    /// </summary>
    internal static bool TeleportComboOffered(CharacterCore core)
    {
        if (core.characterStats is not { } stats || stats.energy < core.teleportCost || core.hasTeleportedCombo || core.isFatigue || core.IsState(CharacterStates.Dead)) return false;
        if (core.IsState(CharacterStates.Attack) && core.activeAbility is not { abilityType: not Ability.AbilityType.Blast }) return false;
        var target = core.characterTargeting?.target;
        if (!target.IsAlive()) return false;
        return target!.Object.GetComponent<CharacterCore>() is { isKnockback: true };
    }

    private static void UpdateIcons(CharacterCore core, InputActions a, GUIMobileInputs ui, bool moving)
    {
        ui.iconAttack = SetIcon(ui.iconAttack, ui.lockedAbilityIcon);
        ui.iconBlock = SetIcon(ui.iconBlock, ui.lockedAbilityIcon);
        ui.iconBlast = SetIcon(ui.iconBlast, ui.lockedAbilityIcon);
        ui.iconPower = SetIcon(ui.iconPower, ui.lockedAbilityIcon);
        GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonAttack, ui.defaultColor);
        GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonBlock, ui.defaultColor);
        GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonBlast, ui.defaultColor);
        GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonPower, ui.defaultColor);

        var state = core.stateMachine?.activeState;
        if (state == CharacterCore.Keys.PowerDash)
        {
            if (a.canRushAttack) ui.iconAttack = SetIcon(ui.iconAttack, ui.rushAttackIcon);
            GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonAttack, ui.alternateColor);
        }
        else if (a.canAttack) ui.iconAttack = SetIcon(ui.iconAttack, ui.comboAttackIcon);

        if (a.canBlock)
        {
            ui.iconBlock = SetIcon(ui.iconBlock, ui.blockIcon);
            if (a.canTeleport && core.triggerTeleport) GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonBlock, ui.alternateColor);
        }

        if (moving)
        {
            if (a.canSecondaryBlast) ui.iconBlast = SetIcon(ui.iconBlast, ui.bigBlastIcon);
            GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonBlast, ui.alternateColor);
        }
        else if (a.canPrimaryBlast) ui.iconBlast = SetIcon(ui.iconBlast, ui.smallBlastIcon);

        if (state == CharacterCore.Keys.Move)
        {
            if (a.canPowerDash) ui.iconPower = SetIcon(ui.iconPower, ui.powerDashIcon);
            GUIMobileInputs.UpdateButtonNormalColor(ref ui.buttonPower, ui.alternateColor);
        }
        else if (a.canPowerUp) ui.iconPower = SetIcon(ui.iconPower, ui.powerUpIcon);
    }

    private static ImageWidget? SetIcon(ImageWidget? image, TextureAsset? sprite)
    {
        GUIMobileInputs.UpdateButtonIcon(ref image, sprite);
        return image;
    }

    // Shown or hidden once per frame: switching a held on-screen button off and on again would release it.
    private static void SetButton(SceneObject? button, bool shown)
    {
        if (!button.IsAlive() || button!.ActiveSelf == shown) return;
        if (shown) GUIMobileInputs.ButtonEnable(ref button);
        else GUIMobileInputs.ButtonDisable(ref button);
    }

    /// <summary>Shows or hides the on-screen controls and remembers the choice.</summary>
    public void SetTouchControls(bool shown)
    {
        mobile = shown;
        Engine.Preferences.SetInt(touchControlsKey, shown ? 1 : 0);
        ShowControls(shown && Object.ActiveInHierarchy && Enabled);
    }

    private void ShowControls(bool shown)
    {
        if (mobileInputs.IsAlive()) mobileInputs!.Object.SetActive(shown);
    }

    private static void EnsureToggleBinding()
    {
        var bindings = Engine.Input.Bindings;
        if (!bindings.Buttons.ContainsKey(toggleTouchControlsButton)) bindings.Button(toggleTouchControlsButton).Keys.Add(Key.F1);
    }

    // The frame the controls came back (a resume from the pause): the press that resumed (A on a pad is
    // also Attack) is not the fighter's.
    private long _resumedFrame = -1;

    protected override void OnActivate()
    {
        if (!isInitialized) return;
        ShowControls(mobile);
        _resumedFrame = Clock.FrameCount;
    }

    protected override void OnDeactivate()
    {
        if (!isInitialized) return;
        ShowControls(false);
        if (playerCharacterCore is not { } core || core.IsDestroyed) return;
        core.moveInput = Vector3.Zero;
        core.AttackCancel();
        core.inputAttack = false;
        core.inputBlock = false;
        core.isPowerUp = false;
        core.inputPowerUp = false;
        core.isPowerDashing = false;
        core.inputPowerDash = false;
    }
}
