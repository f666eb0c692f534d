namespace Quorvath.Game;

/// <summary>
/// One saga in the saga menu's list: its name, the template of its episode list, and whether the selected
/// fighter has completed it. Pressing it selects the saga and shows its episodes.
/// </summary>
public class GUIButtonSagaSelection : Component, IContentValidated
{
    /// <summary>The name shown; may hold line breaks and spaces, which its key leaves out.</summary>
    public string sagaName = "";
    [RuntimeOnly] public string sagaKey = "";
    public SceneObject? episodeList;
    [RuntimeOnly] public int episodeCount;
    public TextWidget? _textSagaName;
    private Color defaultColor;
    public Color selectedColor = new(1f, 0.604f, 0.235f);
    [RuntimeOnly] public int debugEpisodeCount;
    [RuntimeOnly] public bool debugIsUnlocked;
    [RuntimeOnly] public bool debugIsComplete;

    /// <summary>The image whose colour marks the selected saga (this button's own image when not set).</summary>
    public ImageWidget? image;

    /// <summary>A line on what the saga is about, shown over its episodes.</summary>
    public string about = "";

    /// <summary>How far the fighter is ("3 / 6"), or that the saga is complete.</summary>
    public TextWidget? textProgress;
    public SceneObject? completeIcon;

    /// <summary>The saga's key: its name without line breaks and spaces ("The Ember\nRoad" is "TheEmberRoad").</summary>
    public string GetSagaKey() => sagaName.Replace("\r", "").Replace("\n", "").Replace(" ", "");

    /// <summary>The name on one line: its line breaks as spaces (for titles and messages).</summary>
    public string FlatName => sagaName.Replace("\r", "").Replace('\n', ' ');

    /// <summary>The main episodes of the episode list template: its direct children with a main episode button.</summary>
    public int GetEpisodeCount()
    {
        if (episodeList is null) return 0;
        var count = 0;
        foreach (var child in episodeList.Node.Children)
            if (child.Object.GetComponent<GUIButtonSagaChallenge>() is { challengeType: ChallengeType.Main }) count++;
        return count;
    }

    public void Init()
    {
        sagaKey = GetSagaKey();
        if (_textSagaName is not null) _textSagaName.Text = sagaName;
        image ??= GetComponent<ImageWidget>();
        if (image is not null) defaultColor = image.Color;
        episodeCount = GetEpisodeCount();
        debugEpisodeCount = episodeCount;
        debugIsUnlocked = isUnlocked;
        debugIsComplete = isComplete;
        ShowProgress();
    }

    private int StoredProgress => DataSystem.GetInt(DataSystem.selectedCharacter + sagaKey + DataSystem.DataKeys.sagaProgress);

    /// <summary>The stored progress is past the last main episode.</summary>
    public bool isComplete => episodeCount < StoredProgress;

    public bool isUnlocked
    {
        get => DataSystem.GetBool(DataSystem.selectedCharacter + sagaName + DataSystem.DataKeys.isUnlocked);
        set => DataSystem.SetBool(DataSystem.selectedCharacter + sagaName + DataSystem.DataKeys.isUnlocked, value);
    }

    private void ShowProgress()
    {
        var complete = isComplete;
        completeIcon?.SetActive(complete);
        if (textProgress is null) return;
        var cleared = Math.Clamp(StoredProgress - 1, 0, episodeCount);
        textProgress.Text = complete ? "Complete" : cleared + " / " + episodeCount;
    }

    /// <summary>Makes this the fighter's saga and shows its episodes.</summary>
    public void Select()
    {
        sagaKey = GetSagaKey();
        DataSystem.selectedSaga = sagaKey;
        var manager = SagaSelectionManager.instance;
        manager?.UnselectAll();
        if (image is not null) image.Color = selectedColor;
        manager?.RefreshEpisodeList(this);
    }

    public void UnSelect()
    {
        if (image is not null) image.Color = defaultColor;
    }

    /// <summary>Marks the saga complete for the selected fighter.</summary>
    public void TriggerComplete() =>
        DataSystem.SetInt(DataSystem.selectedCharacter + sagaKey + DataSystem.DataKeys.sagaProgress, episodeCount + 1);

    public IEnumerable<string> ValidateContent()
    {
        if (GetSagaKey().Length == 0) yield return "sagaName: a saga needs a name (its progress is stored under it)";
        if (episodeList is null) { yield return "episodeList: the saga has no episode list"; yield break; }
        if (GetEpisodeCount() == 0) yield return $"episodeList: '{episodeList.Name}' has no main episode";
        var numbers = new HashSet<long>();
        var expected = 1L;
        foreach (var child in episodeList.Node.Children)
        {
            if (child.Object.GetComponent<GUIButtonSagaChallenge>() is not { challengeType: ChallengeType.Main } main) continue;
            if (!numbers.Add(main.challengeIndex)) yield return $"episodeList: two main episodes are numbered {main.challengeIndex}";
            // Progress opens episode k + 1 after k: numbers that skip one leave the saga stuck before the gap.
            else if (main.challengeIndex != expected) yield return $"episodeList: main episode '{child.Object.Name}' is numbered {main.challengeIndex}; the main episodes must be numbered 1, 2, 3 … in list order";
            expected = main.challengeIndex + 1;
        }
    }
}
