namespace Quorvath.Game;

/// <summary>
/// The rank ladder: a row of challenges of rising level that open one after another; winning the last raises
/// the rank (up to "Final" at 1000). The rank can be stepped down, and back up to the best reached, for free.
/// Opens the boss battles and the upgrades.
/// </summary>
public class GUIChallengeSelection : Component, IContentValidated
{
    /// <summary>The window object the boss panel looks the menu up by.</summary>
    public const string windowName = "UI-ChallengeSelection";

    public const string rankHighscoreCanvasPath = "UI/UI-OnScreen-RankHighscore";
    public const string levelUpSoundPath = "Sfx/sfx-level-up";

    /// <summary>Every new best rank that is a multiple of this calls out a boss battle.</summary>
    public const long bossBattleEvery = 10;

    public static GUIChallengeSelection? instance;

    [ResetsRunState]
    internal static void ResetRunState() => instance = null;

    [RuntimeOnly] public long rank;
    [RuntimeOnly] public long challengeProgress;
    [RuntimeOnly] public long selectedChallenge;
    public TextWidget? _textRank;
    public TextWidget? _textCurrency;
    public TextWidget? _textBossBattleCount;
    public TextWidget? _textTopRank;
    public TextWidget? _textTopPowerLevel;
    [RuntimeOnly] public UiButton? selectedButton;
    public UiButton? _buttonRankUp;
    public UiButton? _buttonRankDown;
    public UiButton? _buttonUpgrades;
    public SceneObject? _buttonUpgradesIndicator;
    public GUIButtonChallenge?[] challengeButtons = [];
    [RuntimeOnly] public bool disableButtonBack;

    /// <summary>The boss battles button.</summary>
    public UiButton? _buttonBossBattle;
    public UiButton? _buttonBack;
    /// <summary>Under the row: the fighters the focused challenge can bring at this rank.</summary>
    public TextWidget? textCandidates;

    private GUIFunctions? _gui;
    private UiSelectable? _shownFocus;

    private int N => challengeButtons.Length;

    protected override void OnStart()
    {
        instance = this;
        DataSystem.Initialize();
        foreach (var b in challengeButtons) b?.Init(this);
        RefreshGUI();
        CloudSavingManager.OpenReminderIfDue(this);
    }

    protected override void OnFrame()
    {
        RankUp();
        ShowCandidatesOfFocus();
        // The upgrades' own button (Tab or Y), as on the training menu; not while the boss panel is open.
        if (!disableButtonBack && Engine.Input.GetButtonDown(GUICharacterSelection.upgradesButton) && _buttonUpgrades is { IsInteractable: true } upgrades)
            upgrades.Press();
    }

    /// <summary>Cancel on the menu: closes the boss panel's state when it is open, else leaves.</summary>
    public void ButtonCancel()
    {
        if (disableButtonBack)
        {
            AllButtonsSetActive(true);
            disableButtonBack = false;
            RefreshGUI();
            return;
        }
        ButtonBack();
    }

    public void ButtonBack()
    {
        Gui.LoadLevel(MenuScenes.mainMenu);
        MenuAdverts.Interstitial();
    }

    public void ButtonBuyRank()
    {
        selectedButton = _buttonRankUp;
        DataSystem.rank = rank + 1;
        DataSystem.challengeProgress = 1;
        RefreshGUI();
    }

    public void ButtonResetRank()
    {
        // The focus stays on the button pressed, so a few presses step down a few ranks.
        selectedButton = _buttonRankDown;
        if (DataSystem.rank > 1) DataSystem.rank = DataSystem.rank - 1;
        DataSystem.challengeProgress = 1;
        RefreshGUI();
    }

    public void ButtonBossBattle()
    {
        // Closing the panel brings the focus back here.
        selectedButton = _buttonBossBattle;
        AllButtonsSetActive(false);
        GUIBossBattle.Open();
        disableButtonBack = true;
    }

    /// <summary>The upgrade screen, which returns here.</summary>
    public void ButtonUpgrades()
    {
        Gui.LoadLevel(GUICharacterUpgrades.sceneName);
        MenuAdverts.Interstitial();
    }

    public void AllButtonsSetActive(bool active)
    {
        _buttonRankUp?.Object.SetActive(active);
        _buttonRankDown?.Object.SetActive(active);
        _buttonUpgrades?.Object.SetActive(active);
        foreach (var b in challengeButtons) b?.Object.SetActive(active);
    }

    public void RefreshGUI()
    {
        AllButtonsSetActive(true);
        rank = Math.Max(DataSystem.rank, 1);
        challengeProgress = Math.Max(DataSystem.challengeProgress, 1);
        selectedChallenge = DataSystem.selectedChallenge;

        if (_textRank is not null) _textRank.Text = "Rank: " + rank;
        var currency = DataSystem.currency;
        if (_textCurrency is not null)
            _textCurrency.Text = GameSystem.CrystalsText(currency);
        var best = DataSystem.highscoreRank;
        if (_textTopRank is not null) _textTopRank.Text = GameSystem.ParseFloatToStringFormat(best);
        if (_textTopPowerLevel is not null) _textTopPowerLevel.Text = GameSystem.ParseFloatToStringFormat(DataSystem.highscorePowerLevel);
        if (_textBossBattleCount is not null) _textBossBattleCount.Text = DataSystem.bossBattleCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

        UiButton? current = null;
        for (var i = 0; i < N; i++)
        {
            if (challengeButtons[i] is not { } b) continue;
            b.Object.SetActive(false);
            if (challengeProgress >= i + 1) b.Object.SetActive(true);
            b.ShowFor(rank, challengeProgress);
            // A refresh after a rank change starts the row again: the old current one loses its look.
            if (i + 1 == challengeProgress)
            {
                b.SelectedState();
                current = b.button;
            }
            else
            {
                b.NormalState();
            }
        }

        _buttonUpgradesIndicator?.SetActive(DataSystem.abilityPoints > 0);
        var stored = DataSystem.rank;
        _buttonRankUp?.Object.SetActive(stored < best);
        if (rank >= DataSystem.finalRank)
        {
            if (_textRank is not null) _textRank.Text = "Rank: Final";
            _buttonRankUp?.Object.SetActive(false);
        }
        _buttonRankDown?.Object.SetActive(stored > 1);

        // Up from the buttons below the row, and down from the rank's arrows, lead to the challenge to play next.
        foreach (var b in (UiButton?[])[_buttonBossBattle, _buttonBack, _buttonUpgrades])
            if (b is not null) b.NavUp = current;
        if (_buttonRankDown is not null) _buttonRankDown.NavDown = current;
        if (_buttonRankUp is not null) _buttonRankUp.NavDown = current;

        // The button just pressed keeps the focus while it is still there; else the challenge to play next.
        if (selectedButton is { Object.ActiveSelf: true }) selectedButton.Focus();
        else current?.Focus();
    }

    /// <summary>After a won last challenge (progress past the row): the next rank, a new best, its sound and boss.</summary>
    public void RankUp()
    {
        if (challengeProgress <= N) return;
        if (rank < DataSystem.finalRank)
        {
            rank += 1;
            ShowMessage(StageManager.waveInfoCanvasPath, "Rank Up");
        }
        challengeProgress = 1;
        DataSystem.rank = rank;
        DataSystem.challengeProgress = challengeProgress;
        if (DataSystem.highscoreRank < DataSystem.rank)
        {
            DataSystem.highscoreRank = DataSystem.rank;
            ShowMessage(rankHighscoreCanvasPath, "New Rank Highscore!");
            BossBattleManager.AwardForRank(DataSystem.rank);
        }
        Sfx.TriggerSfx(Engine.Services.Content?.Load<Sfx>(levelUpSoundPath), Vector3.Zero);
        RefreshGUI();
    }

    private static void ShowMessage(string path, string text) =>
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(Engine.Services.Content?.Load<GUIOnScreenCanvas>(path), text);

    // The line under the row follows the focus, so it is rewritten only when the focus moves.
    private void ShowCandidatesOfFocus()
    {
        if (textCandidates is null) return;
        var focused = Host.FindSystem<UiToolkit>()?.Focused;
        if (focused == _shownFocus) return;
        _shownFocus = focused;
        var level = focused?.GetComponent<GUIButtonChallenge>()?.challengeLevel ?? (int)Math.Clamp(challengeProgress, 1, Math.Max(N, 1));
        textCandidates.Text = CandidatesLine(level, rank);
    }

    /// <summary>"Foes at this rank: …": whom the challenge of <paramref name="level"/> draws from.</summary>
    public static string CandidatesLine(int level, long rank)
    {
        var names = new List<string>();
        void Add(IEnumerable<CharacterCore?> roster)
        {
            foreach (var t in GUIButtonChallenge.ByRank(roster, rank))
                if (t?.GetComponent<CharacterStats>()?.characterName is { Length: > 0 } n && !names.Contains(n)) names.Add(n);
        }
        if (level < GUIButtonChallenge.firstEliteLevel) Add(CharacterList.GetNormalList()?.characterList ?? []);
        if (level >= GUIButtonChallenge.extraWaveLevel) Add(CharacterList.GetallCharacters());
        var kind = level >= GUIButtonChallenge.firstEliteLevel ? "Elites" : "Foes";
        return kind + " at this rank: " + (names.Count == 0 ? "none" : string.Join(", ", names)) + "  ·  a random stage";
    }

    private GUIFunctions Gui => _gui ??= GetComponent<GUIFunctions>() ?? Object.AddComponent<GUIFunctions>();

    public IEnumerable<string> ValidateContent()
    {
        if (challengeButtons.Length == 0) yield return "challengeButtons: the ladder needs at least one challenge";
        for (var i = 0; i < challengeButtons.Length; i++)
        {
            if (challengeButtons[i] is not { } b) { yield return $"challengeButtons[{i}] is empty"; continue; }
            var handler = (b.button ?? b.GetComponent<UiButton>())?.OnClick;
            // The row passes 1, 2, … N in order: the stage's record opens the button after the one won.
            if (b.challengeLevel != i + 1 || handler is null || handler.Method != nameof(GUIButtonChallenge.ButtonStartChallenge) || handler.IntArgument != i + 1)
                yield return $"challengeButtons[{i}]: must start challenge level {i + 1} (challengeLevel {i + 1}, and a press calling ButtonStartChallenge with {i + 1})";
        }
    }
}
