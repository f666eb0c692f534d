namespace Quorvath.Game;

public partial class CharacterList : IContentValidated
{
    public const string bossListPath = "Characters/BossList";
    public const string eliteListGoodPath = "Characters/EliteListGood";
    public const string eliteListBadPath = "Characters/EliteListBad";
    public const string normalListPath = "Characters/NormalList";
    public const string playableFolder = "Characters/Playable";
    public const string nonPlayableFolder = "Characters/NonPlayable";

    /// <summary>
    /// The boss for a rank: ranks wrap around the list (rank n + 1 meets the first boss again), ranks of 0 and
    /// below meet the first. Null, with an error line, when the list is empty.
    /// </summary>
    public CharacterCore? GetBoss(long rankNumber)
    {
        var n = characterList.Count;
        if (n == 0)
        {
            Log.Error($"Get Boss: the roster \"{listName}\" is empty");
            return null;
        }
        var index = rankNumber <= 0 ? 0 : (int)((rankNumber - 1) % n);
        return characterList[index];
    }

    public static CharacterList? GetBossList() => Roster(bossListPath);

    public static CharacterList? GetEliteList(bool badList) => Roster(badList ? eliteListBadPath : eliteListGoodPath);

    public static CharacterList? GetNormalList() => Roster(normalListPath);

    /// <summary>A new list: every playable fighter template, then every non-playable one, each in resource order.</summary>
    public static List<CharacterCore?> GetallCharacters()
    {
        var all = new List<CharacterCore?>();
        if (Engine.Services.Content is not { } content)
        {
            Log.Error("Get All Characters: no content is loaded");
            return all;
        }
        all.AddRange(content.LoadAll<CharacterCore>(playableFolder));
        all.AddRange(content.LoadAll<CharacterCore>(nonPlayableFolder));
        return all;
    }

    private static CharacterList? Roster(string path)
    {
        if (Engine.Services.Content is not { } content)
        {
            Log.Error($"Character List: no content is loaded to find \"{path}\"");
            return null;
        }
        return content.Load<CharacterList>(path);
    }

    public IEnumerable<string> ValidateContent()
    {
        if (characterList.Count == 0)
        {
            yield return "characterList: the roster is empty; fights drawn from it would have no fighter";
            yield break;
        }
        for (var i = 0; i < characterList.Count; i++)
        {
            var t = characterList[i];
            if (t is null) yield return $"characterList[{i}] is empty";
            else if (t.GetComponent<CharacterStats>() is null) yield return $"characterList[{i}] ('{t.Object.Name}') has no CharacterStats (its rank and name are read from it)";
        }
        // Rank challenges draw from the templates whose rank is at most the player's, and the player starts at 1.
        if (Object.SourcePath == normalListPath
            && !characterList.Any(t => t?.GetComponent<CharacterStats>() is { characterRank: <= 1 }))
            yield return "characterList: no fighter of rank 1, so a rank 1 challenge would have no candidate";
    }
}
