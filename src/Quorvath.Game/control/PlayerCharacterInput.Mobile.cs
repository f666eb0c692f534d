/*
 * Holds the references to the on-screen controls and lets the player scale them. GUIMobileInputs
 * is mostly data: Initialize swaps a controls asset for a spawned copy, and static helpers then
 * show, hide, tint or re-icon the widgets they are handed. GUIMobileControlsScaler works on its
 * own: it loads a saved scale when created, measures both panels once, and from then on sets their
 * size as that measurement times the scale. The slider changes only the scale and the saved
 * preference; the panels follow on a later frame.
 */
namespace Quorvath.Game;

/// <summary>The on-screen controls: joystick and action buttons with their icons and highlight colours.</summary>
public partial class GUIMobileInputs : Component, IContentValidated
{
    public Color defaultColor = Color.White;
    public Color alternateColor = Color.Yellow;
    public TextureAsset? blockIcon;
    public TextureAsset? comboAttackIcon;
    public TextureAsset? rushAttackIcon;
    public TextureAsset? smallBlastIcon;
    public TextureAsset? bigBlastIcon;
    public TextureAsset? powerUpIcon;
    public TextureAsset? powerDashIcon;
    public TextureAsset? lockedAbilityIcon;
    public ImageWidget? buttonAttack;
    public ImageWidget? buttonBlock;
    public ImageWidget? buttonBlast;
    public ImageWidget? buttonPower;
    public SceneObject? buttonRevert;
    public SceneObject? buttonTeleportCombo;
    public ImageWidget? iconAttack;
    public ImageWidget? iconBlock;
    public ImageWidget? iconBlast;
    public ImageWidget? iconPower;

    /// <summary>Spawns a copy of the referenced controls asset; the reference then names the copy.</summary>
    public static void Initialize(ref GUIMobileInputs? reference)
    {
        if (reference is null) return;
        if (Engine.Host is not { } host)
        {
            Log.Error("GUIMobileInputs: no scene to place the on-screen controls in.");
            // Cleared so the caller is not left holding the asset itself as if it were a placed
            // copy.
            reference = null;
            return;
        }
        // Call this once per reference: a second call would spawn a copy of the copy.
        reference = host.Spawn(reference);
    }

    /// <summary>
    /// A control that is not set is skipped, here and in the three helpers below.
    /// </summary>
    public static void ButtonEnable(ref SceneObject? button) => button?.SetActive(true);

    public static void ButtonDisable(ref SceneObject? button) => button?.SetActive(false);

    public static void UpdateButtonNormalColor(ref ImageWidget? image, Color colour)
    {
        if (image is not null) image.Color = colour;
    }

    /// <summary>
    /// A null sprite is assigned too, so it replaces the previous icon rather than keeping it.
    /// </summary>
    public static void UpdateButtonIcon(ref ImageWidget? image, TextureAsset? sprite)
    {
        if (image is not null) image.Sprite = sprite;
    }

    /// <summary>
    /// Yields one message per unset reference, so a single pass lists all the gaps; the two colours
    /// have defaults and are not checked.
    /// </summary>
    public IEnumerable<string> ValidateContent()
    {
        // The input writes these every frame while the controls are shown.
        (string Name, object? Value)[] parts =
        [
            (nameof(buttonAttack), buttonAttack), (nameof(buttonBlock), buttonBlock), (nameof(buttonBlast), buttonBlast),
            (nameof(buttonPower), buttonPower), (nameof(buttonRevert), buttonRevert), (nameof(buttonTeleportCombo), buttonTeleportCombo),
            (nameof(iconAttack), iconAttack), (nameof(iconBlock), iconBlock), (nameof(iconBlast), iconBlast), (nameof(iconPower), iconPower),
            (nameof(blockIcon), blockIcon), (nameof(comboAttackIcon), comboAttackIcon), (nameof(rushAttackIcon), rushAttackIcon),
            (nameof(smallBlastIcon), smallBlastIcon), (nameof(bigBlastIcon), bigBlastIcon), (nameof(powerUpIcon), powerUpIcon),
            (nameof(powerDashIcon), powerDashIcon), (nameof(lockedAbilityIcon), lockedAbilityIcon),
        ];
        foreach (var (name, value) in parts)
            if (value is null) yield return $"{name} is not set";
    }
}

/// <summary>Lets the player resize the on-screen controls, and remembers the size.</summary>
public partial class GUIMobileControlsScaler : Component
{
    /// <summary>
    /// Both keys name stored entries: changing either one loses the player's saved size.
    /// </summary>
    public const string initKey = "Init Controls Scale";
    public const string scaleKey = "Controls Scale";
    public const float firstSize = 0.8f;

    public SceneObject? joystickPanel;
    public SceneObject? actionButtonsPanel;
    /// <summary>
    /// Unscaled sizes, the base of every resize. Multiplying the current size instead would
    /// compound: a width of 200 at 0.8 must stay 160, not become 128 on the next frame.
    /// </summary>
    internal Vector2 joystickStartSize;
    internal Vector2 actionButtonsStartSize;
    public float size = 1f;
    public SliderWidget? scaleSlider;

    private UiRect? _joystick, _buttons;

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        // Anything but exactly "True" counts as a first run and overwrites the stored scale.
        if (prefs.GetString(initKey) != "True")
        {
            size = firstSize;
            prefs.SetFloat(scaleKey, firstSize);
            prefs.SetString(initKey, "True");
        }
        else
        {
            size = prefs.GetFloat(scaleKey);
            // A missing or damaged entry would shrink the controls to nothing.
            if (!(size > 0) || !float.IsFinite(size))
            {
                Log.Error($"GUIMobileControlsScaler: stored controls scale {size} is unusable; using {firstSize}.");
                size = firstSize;
            }
        }
        // Set silently, so that showing the loaded value does not count as the player moving the
        // slider.
        scaleSlider?.SetValueWithoutNotify(size);

        _joystick = joystickPanel?.GetComponent<UiRect>();
        _buttons = actionButtonsPanel?.GetComponent<UiRect>();
        // Must be read before ApplySize below, which overwrites these dimensions.
        if (_joystick is not null) joystickStartSize = new Vector2(_joystick.Width, _joystick.Height);
        if (_buttons is not null) actionButtonsStartSize = new Vector2(_buttons.Width, _buttons.Height);
        ApplySize();
    }

    protected override void OnFrame()
    {
        // Picks up a size changed since the last frame; with no live slider, the size applied at
        // creation stands.
        if (scaleSlider.IsAlive()) ApplySize();
    }

    /// <summary>Bound to the scale slider: takes its value and remembers it.</summary>
    public void SetControlsScale()
    {
        if (scaleSlider is null) return;
        size = scaleSlider.Value;
        Engine.Preferences.SetFloat(scaleKey, size);
    }

    private void ApplySize()
    {
        // A panel that is missing or has no UiRect is skipped, and the other is still scaled.
        _joystick?.SetRectSize(joystickStartSize * size);
        _buttons?.SetRectSize(actionButtonsStartSize * size);
    }
}
