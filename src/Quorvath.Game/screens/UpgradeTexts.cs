namespace Quorvath.Game;

/// <summary>The words of the upgrade screen beyond the catalogue's own names: what a card gives, why it waits.</summary>
public static class UpgradeTexts
{
    /// <summary>
    /// An ability's word as the player reads it: the teleport attack's save key is misspelt, and stays so in
    /// the save, but not on screen.
    /// </summary>
    public static string Shown(string upgradeName) =>
        upgradeName == DataSystem.DataKeys.teleportAttack ? "Teleport Attack" : upgradeName;

    public static string Short(long missing) =>
        "Needs " + GameSystem.StatFormatLong(missing) + (missing == 1 ? " more point" : " more points");

    /// <summary>One line on what buying <paramref name="u"/> gives the fighter.</summary>
    public static string Gives(Upgrade u, CharacterCore? fighter)
    {
        switch (u.upgradeType)
        {
            case UpgradeType.Skill:
                return u.upgradeName == DataSystem.DataKeys.powerUp ? "Hold Power: charge energy, awaken"
                    : u.upgradeName == DataSystem.DataKeys.powerDash ? "Tap Power on the move: dash" : u.upgradeName;
            case UpgradeType.Ability:
            {
                var ability = AbilityOf(FormOf(fighter, u.transformationName), u.upgradeName);
                var how = u.upgradeName == DataSystem.DataKeys.rushAttack ? "Attack while dashing"
                    : u.upgradeName == DataSystem.DataKeys.teleportAttack ? "teleport combo"
                    : u.upgradeName == DataSystem.DataKeys.primaryBlast ? "Blast standing still"
                    : u.upgradeName == DataSystem.DataKeys.secondaryBlast ? "Blast on the move" : "";
                var name = ability?.abilityName ?? "";
                return name.Length == 0 ? how : how.Length == 0 ? name : name + ": " + how;
            }
            case UpgradeType.Transformation:
            {
                var b = FormOf(fighter, u.transformationName)?.statBoost;
                return b is null ? "A new form" : "New form: power +" + GameSystem.StatFormatLong(b.basePowerLevel)
                    + ", energy +" + GameSystem.StatFormatLong((long)b.energy);
            }
            default:
                return u.upgradeName == DataSystem.DataKeys.upgradeBasePowerLevel ? "Base power +1 (" + GameSystem.StatFormatLong(DataSystem.upgradeBasePowerLevel) + " bought)"
                    : u.upgradeName == DataSystem.DataKeys.upgradeMaxPowerLevel ? "Max power +1 (" + GameSystem.StatFormatLong(DataSystem.upgradeMaxPowerLevel) + " bought)"
                    : u.upgradeName == DataSystem.DataKeys.upgradeEnergy ? "Energy +1 (" + GameSystem.StatFormatLong(DataSystem.upgradeEnergy) + " bought)"
                    : u.upgradeName;
        }
    }

    /// <summary>The banner line once <paramref name="u"/> is bought.</summary>
    public static string Bought(Upgrade u) => u.upgradeType switch
    {
        UpgradeType.Transformation => u.upgradeName + " unlocked",
        UpgradeType.Stat => u.upgradeName + " +1",
        UpgradeType.Ability => Shown(u.upgradeName) + " learned\n(" + u.transformationName + ")",
        _ => u.upgradeName + " learned",
    };

    /// <summary>The fighter's form of that name (the base form has one of its own), or null.</summary>
    public static Transformation? FormOf(CharacterCore? fighter, string transformationName)
    {
        if (fighter is null) return null;
        foreach (var form in fighter.AllForms())
            if (form.transformationName == transformationName) return form;
        return null;
    }

    public static Ability? AbilityOf(Transformation? form, string key) =>
        form is null ? null
        : key == DataSystem.DataKeys.rushAttack ? form.rushAttack
        : key == DataSystem.DataKeys.teleportAttack ? form.teleportAttack
        : key == DataSystem.DataKeys.primaryBlast ? form.primaryBlast
        : key == DataSystem.DataKeys.secondaryBlast ? form.secondaryBlast : null;
}
