namespace Quorvath.Game;

/// <summary>Turns device and on-screen input into the same core inputs the enemy AI writes.</summary>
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

    internal bool isInitialized;
    public bool mobile;
    public GUIMobileInputs? mobileInputs;
    public float inputX;
    public float inputY;
    public InputActions? actions;
    public CharacterCore? playerCharacterCore;
    public int teleportTapTrigger;
    public float tapTimer;

    public void InitPlayerControls() => throw new NotImplementedException();
}

/// <summary>The on-screen controls: joystick and action buttons with their icons and highlight colours.</summary>
public partial class GUIMobileInputs : Component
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

    public static void Initialize(ref GUIMobileInputs? reference) => throw new NotImplementedException();
    public static void ButtonEnable(ref SceneObject? button) => throw new NotImplementedException();
    public static void ButtonDisable(ref SceneObject? button) => throw new NotImplementedException();
    public static void UpdateButtonNormalColor(ref ImageWidget? image, Color colour) => throw new NotImplementedException();
    public static void UpdateButtonIcon(ref ImageWidget? image, TextureAsset? sprite) => throw new NotImplementedException();
}

/// <summary>Lets the player resize the on-screen controls, and remembers the size.</summary>
public partial class GUIMobileControlsScaler : Component
{
    public SceneObject? joystickPanel;
    public SceneObject? actionButtonsPanel;
    internal Vector2 joystickStartSize;
    internal Vector2 actionButtonsStartSize;
    public float size = 1f;
    public SliderWidget? scaleSlider;

    public void SetControlsScale() => throw new NotImplementedException();
}
