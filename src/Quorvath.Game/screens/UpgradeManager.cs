using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

/// <summary>
/// The upgrade screen's catalogue: what the selected fighter can buy, one card per upgrade, the pages that
/// fit the list area, and the awakening tabs that choose (and save) the set whose forms are offered.
/// The fighter sheet starts it once the showcase fighter stands.
/// </summary>
public class UpgradeManager : Component
{
    public const string abilityCardPath = "Character Upgrades/AbilityUpgrade";
    public const string skillCardPath = "Character Upgrades/SkillUpgrade";
    public const string transformationCardPath = "Character Upgrades/TransformationUpgrade";
    public const string statCardPath = "Character Upgrades/StatUpgrade";

    [RuntimeOnly] public GUICharacterUpgrades? guiCharacterUpgrades;
    [RuntimeOnly] public CharacterCore? character;
    [RuntimeOnly] public List<Upgrade> upgrades = new();
    [RuntimeOnly] public List<SceneObject> upgradeGameobjects = new();
    [RuntimeOnly] public List<BookArray> upgradeListing = new();
    public int upgradeListingPage;
    [RuntimeOnly] public int upgradeListingPageEntry;
    public SceneObject? buttonPageUp;
    public SceneObject? buttonPageDown;
    [RuntimeOnly] public bool isConfirming;
    [RuntimeOnly] public int awakeningLevelAmount;
    public SceneObject? noNewAwakenings;
    public List<GUIButtonAwakening?> awakeningButtons = new();
    public SceneObject? noNewUpgrades;
    public SceneNode? contentPanel;
    public SceneNode? contentContainer;
    public GUIUpgrade? prefabToInstantiate;

    /// <summary>"Page 2 / 3" under the list (empty while there is one page or none).</summary>
    public TextWidget? textPage;
    /// <summary>Where Down leads from the last card of the last page (the screen's back button).</summary>
    public UiSelectable? navigationBelow;

    public GUIUpgrade? CardOf(SceneObject? card) => card?.GetComponent<GUIUpgrade>();

    /// <summary>The cards of the page on show, in order (none while the catalogue is empty).</summary>
    public IReadOnlyList<SceneObject> ShownPage =>
        upgradeListingPage >= 0 && upgradeListingPage < upgradeListing.Count ? upgradeListing[upgradeListingPage].pageEntry : [];

    public void Init(CharacterCore character)
    {
        this.character = character;
        SetShown(noNewUpgrades, false);
        GetCharacterAbilities();
        CreateUpgradeGameobjects();
        CreateUpgradeListing();
        UpdateAwakening();
        RefreshGUI();
    }

    // ---- the catalogue -----------------------------------------------------------------------------------

    /// <summary>Lists, in the order of the cards: skills, base-form abilities, the chosen set's next forms and their abilities, stats.</summary>
    public void GetCharacterAbilities()
    {
        upgrades = new List<Upgrade>();
        if (character?.characterStats is not { } stats) return;
        var name = stats.characterName;

        if (!character.canPowerUp) upgrades.Add(new Upgrade(name, "", DataSystem.DataKeys.powerUp, UpgradeType.Skill, 1));
        if (!character.canPowerDash) upgrades.Add(new Upgrade(name, "", DataSystem.DataKeys.powerDash, UpgradeType.Skill, 1));

        if (character.baseForm is { } baseForm) AddLockedAbilities(name, baseForm);

        var sets = character.characterAwakeningSetList;
        if (sets.Count > 0)
        {
            awakeningLevelAmount = 0;
            foreach (var s in sets)
                if (s is not null && s.isDiscovered(name)) awakeningLevelAmount++;

            if (ChosenSet(sets) is { } set && set.isDiscovered(name) && set.transformations.Count > 0)
            {
                for (var i = 0; i < set.transformations.Count; i++)
                {
                    if (set.transformations[i] is not { } form) continue;
                    if (form.isUnlocked(name))
                    {
                        AddLockedAbilities(name, form);
                    }
                    else if (i == 0 || set.transformations[i - 1] is { } before && before.isUnlocked(name))
                    {
                        // Only the next step of the chain is offered.
                        upgrades.Add(new Upgrade(name, form.transformationName, form.transformationName, UpgradeType.Transformation, form.transformationUnlockCost));
                    }
                }
            }
        }

        if (DataSystem.upgradeBasePowerLevelDropQuantity >= 1 && DataSystem.upgradeBasePowerLevel < DataSystem.upgradeBasePowerLevelCap)
            upgrades.Add(new Upgrade(name, "", DataSystem.DataKeys.upgradeBasePowerLevel, UpgradeType.Stat, 5));
        if (DataSystem.upgradeMaxPowerLevelDropQuantity >= 1 && DataSystem.upgradeMaxPowerLevel < DataSystem.upgradeMaxPowerLevelCap)
            upgrades.Add(new Upgrade(name, "", DataSystem.DataKeys.upgradeMaxPowerLevel, UpgradeType.Stat, 5));
        if (DataSystem.upgradeEnergyDropQuantity >= 1 && DataSystem.upgradeEnergy < DataSystem.upgradeEnergyCap)
            upgrades.Add(new Upgrade(name, "", DataSystem.DataKeys.upgradeEnergy, UpgradeType.Stat, 1));
    }

    /// <summary>
    /// The awakening set the saved level names. A level past the fighter's sets falls back to the first, as
    /// the fighter itself does in a fight (an index past the list would break the whole screen).
    /// </summary>
    public AwakeningSet? ChosenSet(IReadOnlyList<AwakeningSet?> sets)
    {
        var level = DataSystem.awakeningLevel;
        if (level < 0 || level >= sets.Count) level = 0;
        return sets.Count > 0 ? sets[level] : null;
    }

    private void AddLockedAbilities(string name, Transformation form)
    {
        // Read afresh into the form: a purchase has just changed one of them.
        var prefix = name + form.transformationName;
        form.isRushUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.rushAttack);
        form.isTeleportAttackUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.teleportAttack);
        form.isPrimaryBlastUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.primaryBlast);
        form.isSecondaryBlastUnlocked = DataSystem.GetBool(prefix + DataSystem.DataKeys.secondaryBlast);
        var n = form.transformationName;
        if (!form.isRushUnlocked) upgrades.Add(new Upgrade(name, n, DataSystem.DataKeys.rushAttack, UpgradeType.Ability, form.rushUnlockCost));
        if (!form.isTeleportAttackUnlocked) upgrades.Add(new Upgrade(name, n, DataSystem.DataKeys.teleportAttack, UpgradeType.Ability, form.teleportAttackUnlockCost));
        if (!form.isPrimaryBlastUnlocked) upgrades.Add(new Upgrade(name, n, DataSystem.DataKeys.primaryBlast, UpgradeType.Ability, form.primaryBlastUnlockCost));
        if (!form.isSecondaryBlastUnlocked) upgrades.Add(new Upgrade(name, n, DataSystem.DataKeys.secondaryBlast, UpgradeType.Ability, form.secondaryBlastUnlockCost));
    }

    public static string CardPath(UpgradeType type) => type switch
    {
        UpgradeType.Skill => skillCardPath,
        UpgradeType.Transformation => transformationCardPath,
        UpgradeType.Stat => statCardPath,
        _ => abilityCardPath,
    };

    public void CreateUpgradeGameobjects()
    {
        upgradeGameobjects = new List<SceneObject>();
        var content = Engine.Services.Content;
        foreach (var upgrade in upgrades)
        {
            var path = CardPath(upgrade.upgradeType);
            var template = content?.LoadObject(path);
            if (template?.GetComponent<GUIUpgrade>() is null)
            {
                Log.Error($"Upgrades: there is no card template with a GUIUpgrade at '{path}'; '{upgrade.upgradeName}' is not shown.");
                continue;
            }
            var card = Host.Spawn(template);
            card.SetActive(false);
            card.GetComponent<GUIUpgrade>()!.Init(this, upgrade);
            card.Name = upgrade.characterName + "-" + upgrade.upgradeType + "-" + upgrade.transformationName + "-" + upgrade.upgradeName;
            upgradeGameobjects.Add(card);
        }
    }

    public void ClearUpgradeGameobjects()
    {
        if (upgradeGameobjects is not { Count: > 0 }) return;
        foreach (var card in upgradeGameobjects)
        {
            if (card.IsDestroyed) continue;
            // Off the list at once: the destroy waits for the frame's end, and the list is laid out before it.
            card.SetActive(false);
            card.Node.SetParent(null);
            Host.Destroy(card);
        }
        upgradeGameobjects = new List<SceneObject>();
    }

    // ---- pages -------------------------------------------------------------------------------------------

    public void CreateUpgradeListing()
    {
        upgradeListing = new List<BookArray>();
        if (upgradeGameobjects.Count == 0)
        {
            SetShown(noNewUpgrades, true);
            return;
        }
        var itemHeight = prefabToInstantiate?.GetComponent<UiRect>()?.Height ?? 0;
        var containerHeight = contentContainer?.Object.GetComponent<UiRect>()?.Height ?? 0;
        upgradeListing = BookArray.GenerateBook(upgradeGameobjects, itemHeight, containerHeight);
        if (upgradeListingPage > upgradeListing.Count - 1) upgradeListingPage = upgradeListing.Count - 1;
    }

    public void ShowUpgradeListing()
    {
        if (upgradeGameobjects.Count > 0)
        {
            foreach (var card in upgradeGameobjects)
            {
                card.SetActive(false);
                card.Node.SetParent(null);
            }
            if (contentPanel is not null)
            {
                foreach (var card in ShownPage)
                {
                    card.SetActive(true);
                    card.Node.SetParent(contentPanel, keepWorldTransform: false);
                    card.Node.LocalScale = Vector3.One;
                }
            }
            LinkPage();
        }
        RefreshGUI();
    }

    /// <summary>
    /// Up and Down walk the page's cards; past its first or last card they turn the page, and Left and Right
    /// turn it too. Up from the very first card reaches the awakening tabs, Down from the very last the back button.
    /// </summary>
    private void LinkPage()
    {
        var page = ShownPage;
        var first = upgradeListingPage == 0;
        var last = upgradeListingPage >= upgradeListing.Count - 1;
        for (var i = 0; i < page.Count; i++)
        {
            if (CardOf(page[i])?.upgradeButton is not { } button) continue;
            button.Navigation = UiNavigation.Explicit;
            button.NavUp = i > 0 ? CardOf(page[i - 1])?.upgradeButton : first ? SelectedTab() : null;
            button.NavDown = i < page.Count - 1 ? CardOf(page[i + 1])?.upgradeButton : last ? navigationBelow : null;
            button.NavLeft = null;
            button.NavRight = null;
        }
    }

    private UiSelectable? SelectedTab()
    {
        var level = DataSystem.awakeningLevel + 1;
        UiSelectable? any = null;
        foreach (var tab in awakeningButtons)
        {
            if (tab is null || !tab.Object.ActiveInHierarchy || tab.GetComponent<UiButton>() is not { } b) continue;
            if (tab.level == level) return b;
            any ??= b;
        }
        return any;
    }

    /// <summary>Keys pressed past the edge of the page's cards: the next or the previous page, focus kept at the edge.</summary>
    internal void NavigatedPastCard(UiDirection direction)
    {
        var forward = direction is UiDirection.Down or UiDirection.Right;
        if (forward ? upgradeListingPage >= upgradeListing.Count - 1 : upgradeListingPage <= 0) return;
        var entry = upgradeListingPageEntry;
        upgradeListingPage += forward ? 1 : -1;
        ShowUpgradeListing();
        // Down lands on the new page's first card, Up on its last; Left and Right keep the row.
        upgradeListingPageEntry = direction switch
        {
            UiDirection.Down => 0,
            UiDirection.Up => ShownPage.Count - 1,
            _ => Math.Min(entry, ShownPage.Count - 1),
        };
        FocusEntry();
        guiCharacterUpgrades?.PlayPageTurn();
    }

    public void RefreshGUI()
    {
        isConfirming = false;
        SetShown(buttonPageUp, false);
        SetShown(buttonPageDown, false);
        var count = upgradeListing.Count;
        if (upgradeListingPage < count - 1) SetShown(buttonPageDown, true);
        if (upgradeListingPage > 0) SetShown(buttonPageUp, true);
        SetText(textPage, count > 1 ? "Page " + (upgradeListingPage + 1) + " / " + count : "");

        if (count == 0)
        {
            SetShown(noNewUpgrades, true);
        }
        else
        {
            foreach (var card in upgradeGameobjects) CardOf(card)?.Unselect();
            var shown = ShownPage.Count;
            if (upgradeListingPageEntry > shown - 1) upgradeListingPageEntry = shown - 1;
            FocusEntry();
        }
        guiCharacterUpgrades?.UpdateGUI();
    }

    private void FocusEntry()
    {
        var page = ShownPage;
        if (upgradeListingPageEntry >= 0 && upgradeListingPageEntry < page.Count) CardOf(page[upgradeListingPageEntry])?.upgradeButton?.Focus();
    }

    public void ButtonNextPage()
    {
        if (upgradeListingPage >= upgradeListing.Count - 1) return;
        upgradeListingPage++;
        ShowUpgradeListing();
    }

    public void ButtonPreviousPage()
    {
        if (upgradeListingPage <= 0) return;
        upgradeListingPage--;
        ShowUpgradeListing();
    }

    /// <summary>Takes one card off the screen without rebuilding the catalogue.</summary>
    public void RemoveUpgrade(SceneObject? upgrade)
    {
        if (upgrade is null) return;
        var page = upgradeListingPage >= 0 && upgradeListingPage < upgradeListing.Count ? upgradeListing[upgradeListingPage].pageEntry : null;
        var index = 0;
        foreach (var card in page ?? [])
        {
            index++;
            if (card == upgrade) break;
        }
        Log.Info("Selected index: " + index);

        if (CardOf(upgrade)?.upgrade is { } u) upgrades.Remove(u);
        upgradeGameobjects.Remove(upgrade);
        page?.Remove(upgrade);
        var left = page?.Count ?? 0;
        if (index > left - 1) index = left - 1;
        upgrade.SetActive(false);
        upgrade.Node.SetParent(null);
        Host.Destroy(upgrade);
        foreach (var card in upgradeGameobjects) CardOf(card)?.Unselect();

        if (left > 0 && index >= 0)
        {
            CardOf(page![index])?.upgradeButton?.Focus();
            return;
        }
        CreateUpgradeListing();
        if (upgradeListing.Count == 0)
        {
            if (noNewAwakenings is { ActiveSelf: false } && awakeningButtons.Count > 1 && awakeningButtons[1]?.GetComponent<UiButton>() is { } tab)
                tab.Focus();
            RefreshGUI();
        }
        else
        {
            ShowUpgradeListing();
            RefreshGUI();
            if (ShownPage.Count > 0) CardOf(ShownPage[^1])?.upgradeButton?.Focus();
        }
    }

    // ---- awakening tabs ----------------------------------------------------------------------------------

    /// <summary>Offers the first tabs, one per discovered set, and marks the one of the saved level.</summary>
    public void UpdateAwakening()
    {
        SetShown(noNewAwakenings, true);
        var sets = character?.characterAwakeningSetList;
        var chosen = sets is null ? null : ChosenSet(sets);
        foreach (var tab in awakeningButtons)
        {
            if (tab is null) continue;
            tab.Object.SetActive(false);
            if (tab.level > awakeningLevelAmount) continue;
            SetShown(noNewAwakenings, false);
            tab.Object.SetActive(true);
            tab.SetLabel(sets is not null && tab.level >= 1 && tab.level <= sets.Count ? sets[tab.level - 1]?.Object.Name : null);
            tab.Unselect();
            if (sets is not null && tab.level >= 1 && tab.level <= sets.Count && sets[tab.level - 1] == chosen) tab.Select();
        }
        LinkPage();
    }

    /// <summary>A tab press: save the set, back to the first page, and list that set's forms.</summary>
    public void SetAwakening(int level)
    {
        DataSystem.awakeningLevel = level - 1;
        upgradeListingPage = 0;
        // The rebuild refreshes the cards and the sheet; the tabs change nothing either of them shows.
        Rebuild();
        UpdateAwakening();
        guiCharacterUpgrades?.ShowChosenForm();
    }

    /// <summary>Everything that can be bought, read again from the save.</summary>
    public void Rebuild()
    {
        SetShown(noNewUpgrades, false);
        ClearUpgradeGameobjects();
        GetCharacterAbilities();
        CreateUpgradeGameobjects();
        CreateUpgradeListing();
        ShowUpgradeListing();
    }
}
