using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

/// <summary>
/// The fighter sheet of the upgrade screen: it stands the selected fighter on the dais as a showcase model,
/// starts the catalogue, and shows the fighter's level, experience, health, energy, power levels, power-up
/// speed and ability points. Back (or Cancel) returns to the screen it was opened from.
/// </summary>
public partial class GUICharacterUpgrades : Component
{
    /// <summary>The upgrade screen's scene: menus open it by loading this scene.</summary>
    public const string sceneName = "Upgrades";

    private CharacterCore? character;
    public SceneNode? characterSpawnPoint;
    public UpgradeManager? upgradeManager;
    private GUIFunctions? guiFunctions;
    public TextWidget? textLevel;
    public TextWidget? textExp;
    public TextWidget? textToNextLevel;
    public TextWidget? textHealth;
    public TextWidget? textEnergy;
    public TextWidget? textBasePowerLevel;
    public TextWidget? textMaxPowerLevel;
    public TextWidget? textPowerUp;
    public TextWidget? textApStatus;

    /// <summary>The fighter's name.</summary>
    public TextWidget? textName;
    /// <summary>What is still out of reach and why (an undiscovered set, a form after a locked one, stats without items).</summary>
    public TextWidget? textLocked;
    public SceneObject? lockedPanel;
    public UiButton? buttonBack;
    public Color normalColor = Color.White;
    public Color warningColor = new(1f, 0.42f, 0.38f);
    public Color boostColor = new(0.5f, 0.88f, 0.54f);

    [RuntimeOnly] public string returnScene = "";
    private float _pointsSize;

    /// <summary>The showcase fighter (null while no fighter is chosen).</summary>
    public CharacterCore? Character => character;

    protected override void OnStart()
    {
        guiFunctions = Object.AddComponent<GUIFunctions>();
        DataSystem.Initialize();
        returnScene = OpenedFrom(Host.PreviousSceneName);

        var template = GameSystem.GetPlayerCharacter();
        if (template?.GetComponent<CharacterDeploy>() is null)
        {
            Log.Error($"Upgrades: there is no playable fighter '{DataSystem.selectedCharacter}' to show.");
            ShowNoFighter();
            return;
        }
        // Facing the viewer.
        character = CharacterDeploy.SpawnShowcase(template, SpawnPosition(template.Node.LocalScale.Y), new Vector3(0, 0, -1));

        if (upgradeManager is null) { Log.Error("Upgrades: the fighter sheet has no catalogue."); return; }
        upgradeManager.guiCharacterUpgrades = this;
        upgradeManager.Init(character);
        upgradeManager.ShowUpgradeListing();
        if (upgradeManager.upgradeListing.Count > 0)
            upgradeManager.CardOf(upgradeManager.ShownPage.FirstOrDefault())?.upgradeButton?.Focus();
        ShowChosenForm();
        UpdateGUI();
    }

    private Vector3 SpawnPosition(float scaleY) =>
        (characterSpawnPoint?.Position ?? Node.Position) + Vector3.UnitY * (0.5f * scaleY);

    /// <summary>The menu that opened the screen, or "" when it was not opened from one (a start in this scene).</summary>
    public static string OpenedFrom(string previous) =>
        previous.Length > 0 && previous != sceneName && MenuScenes.Exists(previous) ? previous : "";

    /// <summary>Where Back leads: the menu that opened the screen; else the mode's menu; else the main menu.</summary>
    public string BackScene() =>
        returnScene.Length > 0 ? returnScene : MenuScenes.OrMainMenu(MenuScenes.MenuOf(DataSystem.selectedGameMode));

    protected override void OnFrame()
    {
        if (Engine.Input.GetButtonUp("Cancel"))
        {
            if (upgradeManager is { isConfirming: true } manager)
            {
                manager.RefreshGUI();
                manager.isConfirming = false;
            }
            else
            {
                ButtonBack();
            }
        }
        TurnShowcase();
    }

    public void ButtonBack()
    {
        if (Host.IsSceneLoadPending) return;
        MenuAdverts.Interstitial();
        Host.LoadScene(BackScene());
    }

    private void ShowNoFighter()
    {
        if (textForm?.Object.Parent is { } plate) plate.SetActive(false);
        buttonBack?.Focus();
        if (upgradeManager?.noNewUpgrades is not { } notice) return;
        notice.SetActive(true);
        // The notice's "all bought" mark would say the opposite of what is the matter.
        notice.FindChild("Icon")?.SetActive(false);
        if (notice.GetComponentInChildren<TextWidget>() is { } text) text.Text = "No fighter is chosen yet.";
    }

    // ---- the sheet ---------------------------------------------------------------------------------------

    public void UpdateGUI()
    {
        var points = DataSystem.abilityPoints;
        var full = points >= DataSystem.abilityPointCarryCap;
        SetText(textApStatus, "x " + GameSystem.StatFormatLong(points) + (full ? " (Max Carry Capacity)" : ""));
        if (textApStatus is not null)
        {
            if (_pointsSize == 0) _pointsSize = textApStatus.FontSize;
            // The long form must fit the sheet's width.
            textApStatus.FontSize = full ? _pointsSize * 0.8f : _pointsSize;
        }
        if (character?.characterStats is not { } stats) return;

        stats.levelUpStats ??= new LevelUpStats(stats.expLevelUpAdjust);
        stats.levelUpStats.InitLevelUpStats(stats.characterName, CharacterDeploy.CharacterType.Player);
        stats.LoadUpgradePointStats();
        // The sheet shows the fighter as it starts a fight, whatever form the showcase wears.
        var worn = character.activeTransformation;
        character.activeTransformation = character.baseForm;
        try { stats.CalculateFullStats(); }
        finally { character.activeTransformation = worn; }

        var levels = stats.levelUpStats;
        var final = stats.characterFinalStats;
        var up = stats.upgradePoints;
        var maxed = levels.level >= DataSystem.levelCap;
        SetText(textLevel, GameSystem.StatFormatLong(levels.level));
        SetText(textExp, maxed ? "Maxed Out" : GameSystem.StatFormatLong(levels.exp));
        SetText(textToNextLevel, maxed ? "Maxed Out" : GameSystem.StatFormatLong(levels.expToLevelUp));
        SetColor(textLevel, maxed ? warningColor : normalColor);
        SetColor(textExp, maxed ? warningColor : normalColor);
        SetColor(textToNextLevel, maxed ? warningColor : normalColor);

        SetText(textHealth, GameSystem.StatFormatLong(stats.maxHealth));
        SetText(textEnergy, GameSystem.StatFormatLong((long)final.energy)
            + (up.energy >= DataSystem.upgradeEnergyCap ? " (max)" : " (" + GameSystem.StatFormatLong((long)up.energy) + ")"));

        SetColor(textBasePowerLevel, normalColor);
        SetColor(textHealth, normalColor);
        SetColor(textPowerUp, normalColor);
        var shownBase = final.basePowerLevel;
        if (final.maxPowerLevel < final.basePowerLevel)
        {
            SetColor(textBasePowerLevel, warningColor);
            SetColor(textHealth, boostColor);
            SetColor(textPowerUp, boostColor);
            shownBase = final.maxPowerLevel;
        }
        SetText(textBasePowerLevel, GameSystem.StatFormatLong(shownBase)
            + (up.basePowerLevel < DataSystem.upgradeBasePowerLevelCap ? " (" + GameSystem.StatFormatLong(up.basePowerLevel) + ")" : " (max)"));
        SetText(textMaxPowerLevel, GameSystem.StatFormatLong(final.maxPowerLevel)
            + (up.maxPowerLevel < DataSystem.upgradeMaxPowerLevelCap ? " (" + GameSystem.StatFormatLong(up.maxPowerLevel) + ")" : " (max)"));
        SetText(textPowerUp, (int)stats.powerUpSpeed + " En/s");

        UpdateLocked();
    }

    private void UpdateLocked()
    {
        var lines = LockedLines();
        SetShown(lockedPanel, lines.Count > 0);
        SetText(textLocked, string.Join("\n", lines));
    }

    /// <summary>What the catalogue leaves out for now, each with what opens it.</summary>
    public List<string> LockedLines()
    {
        var lines = new List<string>();
        if (character?.characterStats is not { } stats) return lines;
        var name = stats.characterName;
        var sets = character.characterAwakeningSetList;
        foreach (var set in sets)
            if (set is not null && !set.isDiscovered(name)) lines.Add(set.Object.Name + ": not found yet");
        if (upgradeManager?.ChosenSet(sets) is { } chosen && chosen.isDiscovered(name))
        {
            for (var i = 1; i < chosen.transformations.Count; i++)
            {
                if (chosen.transformations[i] is not { } form || form.isUnlocked(name)) continue;
                if (chosen.transformations[i - 1] is { } before && !before.isUnlocked(name))
                    lines.Add(form.transformationName + ": unlock " + before.transformationName + " first");
            }
        }
        var noItems = new List<string>(3);
        if (DataSystem.upgradeBasePowerLevelDropQuantity < 1 && DataSystem.upgradeBasePowerLevel < DataSystem.upgradeBasePowerLevelCap)
            noItems.Add(DataSystem.DataKeys.upgradeBasePowerLevel);
        if (DataSystem.upgradeMaxPowerLevelDropQuantity < 1 && DataSystem.upgradeMaxPowerLevel < DataSystem.upgradeMaxPowerLevelCap)
            noItems.Add(DataSystem.DataKeys.upgradeMaxPowerLevel);
        if (DataSystem.upgradeEnergyDropQuantity < 1 && DataSystem.upgradeEnergy < DataSystem.upgradeEnergyCap)
            noItems.Add(DataSystem.DataKeys.upgradeEnergy);
        if (noItems.Count == 3) lines.Add("Stat upgrades: need upgrade items");
        else if (noItems.Count > 0) lines.Add(string.Join(", ", noItems) + (noItems.Count == 1 ? ": needs an upgrade item" : ": need upgrade items"));
        return lines;
    }

    private static void SetColor(TextWidget? text, Color color)
    {
        if (text is not null) text.Color = color;
    }
}
