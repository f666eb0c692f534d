using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

/// <summary>
/// One upgrade card: its name, kind, price and what it gives, and the two-press purchase — the first press
/// selects it (and says whether the points suffice), the second buys it with the selected fighter's ability
/// points. After a purchase the whole catalogue is rebuilt from the save.
/// </summary>
public class GUIUpgrade : Component
{
    private UpgradeManager? upgradeManager;
    private bool isSelected;
    public Color selectedColor = new(1f, 0.83f, 0.42f);
    [RuntimeOnly] public Upgrade? upgrade;
    public TextWidget? textUpgradeName;
    public TextWidget? textUpgradeType;
    public TextWidget? textUpgradeCost;
    public TextWidget? textUpgradeQuantity;
    public SceneObject? infoPanel;
    public SceneObject? confirmPanel;
    public UiButton? upgradeButton;
    public ImageWidget? border;
    private Color defaultColor;

    /// <summary>What buying it gives.</summary>
    public TextWidget? textUpgradeInfo;
    /// <summary>Why it cannot be bought yet (empty when it can).</summary>
    public TextWidget? textUpgradeStatus;
    public Color shortColor = new(1f, 0.42f, 0.38f);

    private bool _wired;
    private float _nameSize;
    private const int longName = 24;

    public bool IsSelected => isSelected;
    public UpgradeManager? Manager => upgradeManager;

    public void Init(UpgradeManager upgradeManager, Upgrade newUpgrade)
    {
        this.upgradeManager = upgradeManager;
        upgrade = newUpgrade;
        if (border is not null) defaultColor = border.Color;
        if (textUpgradeName is not null && _nameSize == 0) _nameSize = textUpgradeName.FontSize;
        if (upgradeButton is not null && !_wired)
        {
            _wired = true;
            upgradeButton.Clicked += _ => ButtonUpgrade();
            upgradeButton.NavigationBlocked += (_, d) => this.upgradeManager?.NavigatedPastCard(d);
        }
        SetShown(infoPanel, false);
        SetShown(confirmPanel, false);
        Unselect();
        RefreshGUI();
    }

    /// <summary>The price in the selected fighter's ability points.</summary>
    public int Cost => upgrade?.upgradeCost ?? 0;

    /// <summary>Ability points still missing to buy it (0 when they suffice).</summary>
    public long Shortfall => Math.Max(0, Cost - DataSystem.abilityPoints);

    // ---- text --------------------------------------------------------------------------------------------

    private void RefreshGUI()
    {
        if (upgrade is not { } u) return;
        var name = u.upgradeType == UpgradeType.Ability ? "(" + u.transformationName + ")" + UpgradeTexts.Shown(u.upgradeName) : u.upgradeName;
        SetText(textUpgradeName, name);
        // A long form name would run under the price: the line gets a size smaller.
        if (textUpgradeName is not null) textUpgradeName.FontSize = name.Length > longName ? _nameSize * 0.86f : _nameSize;
        SetText(textUpgradeType, u.upgradeType.ToString());
        if (textUpgradeCost is not null)
        {
            SetText(textUpgradeCost, "x " + GameSystem.StatFormatLong(u.upgradeCost));
            textUpgradeCost.Color = Color.White;
        }
        if (u.upgradeType == UpgradeType.Stat) RefreshQuantity(u.upgradeName);
        else SetShown(textUpgradeQuantity?.Object, false);
        SetText(textUpgradeInfo, UpgradeTexts.Gives(u, upgradeManager?.character));
        SetText(textUpgradeStatus, Shortfall > 0 ? UpgradeTexts.Short(Shortfall) : "");
        if (textUpgradeStatus is not null) textUpgradeStatus.Color = shortColor;
    }

    private void RefreshQuantity(string statName)
    {
        long count;
        int cap;
        Action<long> trim;
        switch (statName)
        {
            case var s when s == DataSystem.DataKeys.upgradeBasePowerLevel:
                count = DataSystem.upgradeBasePowerLevelDropQuantity; cap = DataSystem.basePowerLevelItemCap;
                trim = v => DataSystem.upgradeBasePowerLevelDropQuantity = v;
                break;
            case var s when s == DataSystem.DataKeys.upgradeMaxPowerLevel:
                count = DataSystem.upgradeMaxPowerLevelDropQuantity; cap = DataSystem.maxPowerLevelItemCap;
                trim = v => DataSystem.upgradeMaxPowerLevelDropQuantity = v;
                break;
            case var s when s == DataSystem.DataKeys.upgradeEnergy:
                count = DataSystem.upgradeEnergyDropQuantity; cap = DataSystem.energyItemCap;
                trim = v => DataSystem.upgradeEnergyDropQuantity = v;
                break;
            default:
                return;
        }
        SetShown(textUpgradeQuantity?.Object, true);
        if (count >= cap)
        {
            // Drawing the card brings a counter above the most a fighter can hold back to it.
            if (count != cap) trim(cap);
            SetText(textUpgradeQuantity, "x MAX");
        }
        else
        {
            SetText(textUpgradeQuantity, "x " + GameSystem.StatFormatLong(count));
        }
    }

    // ---- looks -------------------------------------------------------------------------------------------

    private void Select()
    {
        isSelected = true;
        if (border is not null) border.Color = selectedColor;
        if (upgradeManager is not { } manager) return;
        if (manager.contentPanel is { } panel)
        {
            foreach (var child in panel.Children)
                if (child.Object != Object && child.Object.GetComponent<GUIUpgrade>() is { } other) other.Unselect();
        }
        var page = manager.ShownPage;
        var index = 0;
        while (index < page.Count && page[index] != Object) index++;
        manager.upgradeListingPageEntry = index;
    }

    /// <summary>Back to rest: info shown, no confirmation, default border, white price.</summary>
    public void Unselect()
    {
        if (border is not null) border.Color = defaultColor;
        SetShown(confirmPanel, false);
        SetShown(infoPanel, true);
        RefreshGUI();
        isSelected = false;
    }

    private void Confirmation()
    {
        SetShown(infoPanel, false);
        SetShown(confirmPanel, true);
    }

    private void NotEnoughResources()
    {
        if (textUpgradeCost is not null) textUpgradeCost.Color = shortColor;
    }

    // ---- the purchase ------------------------------------------------------------------------------------

    /// <summary>First press selects (and asks for a second), the second buys.</summary>
    public void ButtonUpgrade()
    {
        if (upgrade is not { } u || upgradeManager is not { } manager) return;
        var sheet = manager.guiCharacterUpgrades;
        if (!isSelected)
        {
            Select();
            manager.isConfirming = true;
            if (DataSystem.abilityPoints < u.upgradeCost)
            {
                NotEnoughResources();
                sheet?.PlayRefused();
                return;
            }
            Confirmation();
            sheet?.PlaySelect();
            return;
        }

        if (DataSystem.abilityPoints < u.upgradeCost)
        {
            sheet?.PlayRefused();
            return;
        }
        Unlock(u, manager);
        DataSystem.abilityPoints = DataSystem.abilityPoints - u.upgradeCost;
        // The rebuilt cards and the sheet read the points just paid.
        manager.RefreshGUI();
        sheet?.Purchased(u);
    }

    private static void Unlock(Upgrade u, UpgradeManager manager)
    {
        if (u.upgradeType == UpgradeType.Stat)
        {
            switch (u.upgradeName)
            {
                case var s when s == DataSystem.DataKeys.upgradeBasePowerLevel:
                    DataSystem.upgradeBasePowerLevel += 1;
                    DataSystem.upgradeBasePowerLevelDropQuantity -= 1;
                    break;
                case var s when s == DataSystem.DataKeys.upgradeMaxPowerLevel:
                    DataSystem.upgradeMaxPowerLevel += 1;
                    DataSystem.upgradeMaxPowerLevelDropQuantity -= 1;
                    break;
                case var s when s == DataSystem.DataKeys.upgradeEnergy:
                    DataSystem.upgradeEnergy += 1;
                    DataSystem.upgradeEnergyDropQuantity -= 1;
                    break;
            }
        }
        else
        {
            DataSystem.SetBool(u.dataKey, true);
        }
        Log.Info("Upgrade bought: " + u.dataKey);
        // Every card goes, this one too; the destroy waits for the frame's end, so this handler finishes.
        manager.Rebuild();
    }
}
