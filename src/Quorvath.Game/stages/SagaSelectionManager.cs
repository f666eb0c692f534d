namespace Quorvath.Game;

/// <summary>
/// The saga menu: the list of sagas (each visible once the one before it is complete) and the episode list of
/// the selected saga, built from the stored progress of the selected fighter each time the menu opens.
/// </summary>
public class SagaSelectionManager : Component
{
    public static SagaSelectionManager? instance;

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;

    /// <summary>The saga buttons' parent (the saga list's scroll content); list order is child order.</summary>
    public SceneNode? sagaListTransform;
    [RuntimeOnly] public SceneNode? episodeList;
    public List<GUIButtonSagaSelection?> sagas = new();
    [RuntimeOnly] public GUIButtonSagaSelection? selectedSaga;
    /// <summary>The scroll view the shown episode list goes into.</summary>
    public UiScrollView? episodeContent;
    public TextWidget? _textCrystals;
    public TextWidget? _topPowerLevel;

    /// <summary>The selected saga's name and what it is about, over its episodes.</summary>
    public TextWidget? textSagaTitle;
    public TextWidget? textSagaAbout;
    /// <summary>Under the saga list: how many sagas are open, and what opens the next.</summary>
    public TextWidget? textSagasOpen;
    public UiButton? buttonBack;

    private GUIFunctions? _gui;

    protected override void OnStart()
    {
        instance = this;
        Init();
        FocusCurrentEpisode();
        CloudSavingManager.OpenReminderIfDue(this);
    }

    public void Init()
    {
        DataSystem.Initialize();
        var buttons = SagaButtons();
        if (DataSystem.selectedSaga.Length == 0 && (sagas.FirstOrDefault(s => s is not null) ?? buttons.FirstOrDefault()) is { } first)
            DataSystem.selectedSaga = first.GetSagaKey();

        if (sagaListTransform?.Parent?.Object.GetComponent<ScrollRectSavePosition>() is { } listScroll)
        {
            listScroll.Init();
            listScroll.LoadPosition();
        }

        var currency = DataSystem.currency;
        if (_textCrystals is not null)
            _textCrystals.Text = GameSystem.CrystalsText(currency);
        if (_topPowerLevel is not null) _topPowerLevel.Text = GameSystem.StatFormatLong(DataSystem.highscorePowerLevel);

        sagas = [.. buttons];
        foreach (var saga in buttons) saga.Object.SetActive(false);
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Init();
            if (i == 0 || buttons[i - 1].isComplete) buttons[i].Object.SetActive(true);
        }

        if (textSagasOpen is not null)
        {
            var open = buttons.Count(b => b.Object.ActiveSelf);
            textSagasOpen.Text = open + " of " + buttons.Count + " sagas open" + (open < buttons.Count ? "\nComplete a saga to open the next." : "");
        }

        UnselectAll();
        selectedSaga = null;
        var wanted = DataSystem.selectedSaga;
        foreach (var saga in buttons)
        {
            if (saga.sagaKey != wanted) continue;
            saga.Select();
            selectedSaga = saga;
        }
        // A stored saga the list no longer shows (renamed, or not open to this fighter) would leave the menu
        // with no episodes at all: the first saga stands in.
        if (selectedSaga is not { Object.ActiveSelf: true } && buttons.Count > 0)
        {
            UnselectAll();
            selectedSaga = buttons[0];
            selectedSaga.Select();
        }
    }

    private List<GUIButtonSagaSelection> SagaButtons()
    {
        var list = new List<GUIButtonSagaSelection>();
        if (sagaListTransform is null) return list;
        foreach (var child in sagaListTransform.Children)
            if (child.Object.GetComponent<GUIButtonSagaSelection>() is { } saga) list.Add(saga);
        return list;
    }

    public void UnselectAll()
    {
        foreach (var saga in sagas) saga?.UnSelect();
    }

    /// <summary>Shows the episode list of <paramref name="saga"/>, built from the stored progress.</summary>
    public void RefreshEpisodeList(GUIButtonSagaSelection saga)
    {
        ArgumentNullException.ThrowIfNull(saga);
        selectedSaga = saga;
        if (textSagaTitle is not null) textSagaTitle.Text = saga.FlatName;
        if (textSagaAbout is not null) textSagaAbout.Text = saga.about;
        if (saga.episodeList is not { } template || episodeContent is null) return;

        var shown = episodeList?.Object;
        if (shown is not null && shown.IsAlive() && shown.Name != template.Name)
        {
            Host.Destroy(shown);
            shown = null;
        }
        if (shown is null || !shown.IsAlive())
        {
            shown = Host.Spawn(template, episodeContent.Node);
            shown.Name = template.Name;
            shown.SetActive(true);
        }
        episodeList = shown.Node;
        episodeContent.Content = shown.GetComponent<UiRect>();
        if (episodeContent.GetComponent<ScrollRectSavePosition>() is { } scroll)
        {
            scroll.Init();
            scroll.LoadPosition();
        }
        InitEpisodeList();
    }

    /// <summary>Turns the stored progress into what is playable, cleared and rewarded.</summary>
    public void InitEpisodeList()
    {
        if (episodeList is null) return;
        var p = DataSystem.sagaProgress;
        var player = GameSystem.GetPlayerCharacter();
        foreach (var child in episodeList.Children)
        {
            if (child.Object.GetComponent<GUIButtonSagaChallenge>() is not { } episode) continue;
            episode.Init();
            episode.DisableChallenge();
            episode.rewardIcon?.SetActive(episode.triggerUnlockable && RewardStillToWin(player, episode.awakeningLevelToUnlock));
            switch (episode.challengeType)
            {
                case ChallengeType.Main:
                    if (episode.challengeIndex <= p) episode.EnableChallenge();
                    if (episode.challengeIndex < p) episode.SetChallengeCleared();
                    break;
                case ChallengeType.Side:
                    if (episode.parent is not { } main || main.challengeIndex >= p) break;
                    if (episode.prevEpisode is null || episode.prevEpisode.IsComplete()) episode.EnableChallenge();
                    if (episode.IsComplete()) episode.SetChallengeCleared();
                    break;
            }
        }
        LinkNavigation();
    }

    /// <summary>
    /// A win discovers the fighter's first <paramref name="level"/> awakening sets: the reward is still to be won
    /// while one of those the fighter has is undiscovered (a set it does not have is nothing to win).
    /// </summary>
    internal static bool RewardStillToWin(CharacterCore? player, int level)
    {
        if (player is null) return false;
        var name = player.GetComponent<CharacterStats>()?.characterName ?? "";
        var sets = player.characterAwakeningSetList;
        for (var i = 0; i < level && i < sets.Count; i++)
            if (sets[i] is { } set && !set.isDiscovered(name)) return true;
        return false;
    }

    /// <summary>Focus on the episode to play next (the open main episode not yet won), else the saga itself.</summary>
    public void FocusCurrentEpisode()
    {
        var target = CurrentEpisode() ?? selectedSaga?.GetComponent<UiButton>();
        target?.Focus();
    }

    /// <summary>The play button of the open main episode not yet won (the last open one once all are won).</summary>
    public UiButton? CurrentEpisode()
    {
        if (episodeList is null) return null;
        var p = DataSystem.sagaProgress;
        GUIButtonSagaChallenge? last = null;
        foreach (var child in episodeList.Children)
        {
            if (child.Object.GetComponent<GUIButtonSagaChallenge>() is not { challengeType: ChallengeType.Main, IsPlayable: true } main) continue;
            last = main;
            if (main.challengeIndex == p) break;
        }
        return last?.buttonGameobject?.GetComponent<UiButton>();
    }

    // Left from any episode goes to the saga shown, right from a saga (or Back) to the episode to play next,
    // wherever the two lists happen to be scrolled.
    private void LinkNavigation()
    {
        var saga = selectedSaga?.GetComponent<UiButton>();
        var current = CurrentEpisode();
        foreach (var s in sagas)
            if (s?.GetComponent<UiButton>() is { } b) b.NavRight = current;
        if (buttonBack is not null) buttonBack.NavRight = current;
        if (episodeList is null) return;
        foreach (var child in episodeList.Children)
            if (child.Object.GetComponent<GUIButtonSagaChallenge>()?.buttonGameobject?.GetComponent<UiButton>() is { } play) play.NavLeft = saga;
    }

    /// <summary>Back to the main menu.</summary>
    public void ButtonBack()
    {
        _gui ??= GetComponent<GUIFunctions>() ?? Object.AddComponent<GUIFunctions>();
        _gui.LoadLevel(MenuScenes.mainMenu);
        MenuAdverts.Interstitial();
    }
}
