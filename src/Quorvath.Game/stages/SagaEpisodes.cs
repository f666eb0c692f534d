using Quorvath.Platform.Content;

namespace Quorvath.Game;

/// <summary>The sagas as the saga menu lists them, and their episodes by number, for tools that play them without the menu.</summary>
public static class SagaEpisodes
{
    /// <summary>The saga buttons of the saga menu's scene, in list order.</summary>
    public static List<GUIButtonSagaSelection> Sagas(ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var list = new List<GUIButtonSagaSelection>();
        content.FindScene(MenuScenes.gameModeSagas)?.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The saga named <paramref name="name"/> (its name or key, in any case); null with a line naming the sagas there are.</summary>
    public static GUIButtonSagaSelection? FindSaga(ContentLibrary content, string name, out string problem)
    {
        var sagas = Sagas(content);
        var key = name.Replace(" ", "", StringComparison.Ordinal);
        var saga = sagas.FirstOrDefault(s => string.Equals(s.GetSagaKey(), key, StringComparison.OrdinalIgnoreCase));
        problem = saga is null ? $"There is no saga '{name}' (sagas: {(sagas.Count == 0 ? "none" : string.Join(", ", sagas.Select(s => s.FlatName)))})." : "";
        return saga;
    }

    /// <summary>Main episode "6", or side challenge "3-1" (the first side challenge of episode 3), of a saga.</summary>
    public static GUIButtonSagaChallenge? FindEpisode(GUIButtonSagaSelection saga, string number, out string problem)
    {
        ArgumentNullException.ThrowIfNull(saga);
        var episodes = Episodes(saga);
        var parts = number.Split('-', StringSplitOptions.TrimEntries);
        GUIButtonSagaChallenge? found = null;
        if (parts.Length == 1 && long.TryParse(parts[0], out var main))
            found = episodes.FirstOrDefault(e => e.challengeType == ChallengeType.Main && e.challengeIndex == main);
        else if (parts.Length == 2 && long.TryParse(parts[0], out var of) && long.TryParse(parts[1], out var side))
            found = episodes.FirstOrDefault(e => e.challengeType == ChallengeType.Side && e.parent?.challengeIndex == of && e.challengeIndex == side);
        problem = found is null ? $"'{saga.FlatName}' has no episode '{number}' (episodes: {string.Join(", ", episodes.Select(Label))})." : "";
        return found;
    }

    /// <summary>The episode buttons of a saga's episode list, in list order.</summary>
    public static List<GUIButtonSagaChallenge> Episodes(GUIButtonSagaSelection saga)
    {
        ArgumentNullException.ThrowIfNull(saga);
        var list = new List<GUIButtonSagaChallenge>();
        foreach (var child in saga.episodeList?.Node.Children ?? [])
            if (child.Object.GetComponent<GUIButtonSagaChallenge>() is { } e) list.Add(e);
        return list;
    }

    /// <summary>"6" for a main episode, "3-1" for a side challenge.</summary>
    public static string Label(GUIButtonSagaChallenge e) =>
        e.challengeType == ChallengeType.Side ? $"{e.parent?.challengeIndex}-{e.challengeIndex}" : e.challengeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every fighter the episode can bring.</summary>
    public static List<CharacterCore> PossibleEnemies(GUIButtonSagaChallenge e, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(content);
        IEnumerable<CharacterCore?> all = e.Kind switch
        {
            GUIButtonSagaChallenge.StartKind.Normal => e.enemyList?.characterList ?? [],
            GUIButtonSagaChallenge.StartKind.Custom => e.customWaves.Where(w => w is not null).SelectMany(w => w.characters),
            GUIButtonSagaChallenge.StartKind.Elite => e.eliteList,
            GUIButtonSagaChallenge.StartKind.RandomBoss => content.Load<CharacterList>(CharacterList.bossListPath)?.characterList ?? [],
            _ => [],
        };
        return [.. all.Where(t => t is not null).Select(t => t!).Distinct()];
    }
}
