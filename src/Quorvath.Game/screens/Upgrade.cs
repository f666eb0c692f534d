namespace Quorvath.Game;

/// <summary>Kinds of upgrade; the value names are the kind line of a card.</summary>
public enum UpgradeType { Transformation = 0, Ability = 1, Skill = 2, Stat = 3 }

/// <summary>One purchasable upgrade of a fighter, and the saved flag buying it sets.</summary>
[Serializable]
public class Upgrade
{
    public string dataKey = "";
    public string characterName = "";
    public string transformationName = "";
    public string upgradeName = "";
    public UpgradeType upgradeType;
    public int upgradeCost;
    public int upgradeValue;

    public Upgrade() { }

    public Upgrade(string newCharacterName, string newTransformationName, string newUpgradeName, UpgradeType newUpgradeType, int newUpgradeCost)
    {
        characterName = newCharacterName ?? "";
        transformationName = newTransformationName ?? "";
        upgradeName = newUpgradeName ?? "";
        upgradeType = newUpgradeType;
        upgradeCost = newUpgradeCost;
        // The same keys the fighter reads its forms, abilities and skills under; a stat's key is never written.
        dataKey = upgradeType switch
        {
            UpgradeType.Ability => characterName + transformationName + upgradeName,
            UpgradeType.Transformation => characterName + transformationName,
            _ => characterName + upgradeName,
        };
    }

    public override string ToString() => $"{upgradeType} {dataKey} ({upgradeCost})";
}

/// <summary>One page of the upgrade listing.</summary>
public class BookArray
{
    public List<SceneObject> pageEntry = new();

    /// <summary>
    /// Cuts the cards into pages of as many as the list area holds: every page but the last is full.
    /// </summary>
    public static List<BookArray> GenerateBook(List<SceneObject> array, float itemHeight, float containerHeight)
    {
        var perPage = itemHeight > 0 ? (int)(containerHeight / itemHeight) : 0;
        Log.Info("Items per page: " + perPage);
        if (perPage < 1)
        {
            // A list area shorter than one card would make endless empty pages; one card a page still shows them all.
            Log.Error($"Upgrades: the list area ({containerHeight}) is shorter than one card ({itemHeight}); showing one card a page.");
            perPage = 1;
        }
        var pages = (float)array.Count / perPage;
        if (pages > (int)pages) pages = (int)pages + 1;
        Log.Info("Number of pages: " + pages.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var book = new List<BookArray>();
        var index = 0;
        for (var i = 0; i < pages; i++)
        {
            var page = new BookArray();
            for (var n = 0; n < perPage && index < array.Count; n++, index++)
            {
                page.pageEntry.Add(array[index]);
                Log.Info("Item " + index + " Added");
            }
            book.Add(page);
            Log.Info("Page " + i + " Created");
        }
        return book;
    }
}
