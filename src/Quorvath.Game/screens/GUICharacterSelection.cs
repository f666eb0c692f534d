using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

/// <summary>
/// The fighter selection (also the training menu): every fighter on its pedestal in one scene, browsed by
/// dragging the view or with the movement axes; the fighter under the camera's pivot is the browsed one.
/// What can be done with it depends on the game mode: choose it as the player's fighter, or buy a training
/// fight against it.
/// </summary>
/// <remarks>Browsing and the camera are in GUICharacterSelection.Navigation.cs.</remarks>
public partial class GUICharacterSelection : Component
{
    public const string selectNotice = "Select a character to continue";
    public const string noticeCanvasPath = GUIOnScreenCanvas.waveInfoPath;
    /// <summary>The upgrade screen the upgrades button opens (offered only while the content has it).</summary>
    public const string upgradesScene = GUICharacterUpgrades.sceneName;
    /// <summary>The named button that presses the upgrades button from the keyboard or a gamepad.</summary>
    public const string upgradesButton = "Upgrades";

    [RuntimeOnly] public List<CharacterSelectionEntry> characterList = new();
    [RuntimeOnly] public CharacterSelectionEntry? selectedCharacter;
    public SceneNode? selectedParticle;
    [RuntimeOnly] public long currency;
    [RuntimeOnly] public bool isCharacterAvailable;
    [RuntimeOnly] public bool isCharacterUnlocked;
    [RuntimeOnly] public bool isCharacterSelected;
    [RuntimeOnly] public bool isConfirming;
    public CameraSystem? cameraSystem;
    public SceneObject? _ButtonBack;
    public SceneObject? _ButtonUpgrades;
    public SceneObject? _ButtonBuy;
    public SceneObject? _ButtonConfirm;
    public SceneObject? _ButtonCancel;
    public SceneObject? _ButtonSelect;
    public SceneObject? _NotEnoughResources;
    public SceneObject? _costPanel;
    public TextWidget? _bannerTitle;
    public TextWidget? _textCharacterName;
    public TextWidget? _textCharacterLevel;
    public TextWidget? _textCurrency;
    public TextWidget? _textCharacterCostValue;

    /// <summary>Moves with the browsed fighter, so what the keys are on always shows (there may be no button to focus).</summary>
    public SceneNode? browsedMarker;
    /// <summary>A line under the name: the player's own fighter, or one not discovered yet.</summary>
    public TextWidget? textStatus;
    /// <summary>The keys of the screen; they differ by mode.</summary>
    public TextWidget? textHints;

    private static bool NoFighterChosen => DataSystem.selectedCharacter == GUIStartMenu.noFighter;

    protected override void OnCreate()
    {
        DataSystem.Initialize();
        // Reached with no fighter chosen in another mode (a start in this scene), the screen would offer no
        // way on and no way back.
        if (NoFighterChosen) DataSystem.selectedGameMode = GameModes.CharacterSelect;
        _ButtonUpgrades?.SetActive(false);
        if (DataSystem.selectedGameMode == GameModes.Training)
        {
            if (_bannerTitle is not null) _bannerTitle.Text = "Training";
            // Until the upgrade screen is in the content the button would lead nowhere.
            _ButtonUpgrades?.SetActive(MenuScenes.Exists(upgradesScene));
        }
        SelectionInit();
        selectedCharacter = characterList.Count > 0 ? characterList[0] : null;
    }

    private void SelectionInit()
    {
        foreach (var o in Host.FindAllWithTag(CharacterSelectionEntry.entryTag))
        {
            if (o.GetComponent<CharacterSelectionEntry>() is not { } entry) continue;
            entry.Init();
            characterList.Add(entry);
            entry.questionMark?.Object.SetActive(false);
            if (entry.Stats is not { isDiscovered: true })
            {
                entry.character?.Object.SetActive(false);
                entry.questionMark?.Object.SetActive(true);
            }
        }
        // Stable here, which the order left open for equal values: the scene's order then decides.
        var sorted = characterList.OrderBy(e => e.sortOrder).ToList();
        characterList.Clear();
        characterList.AddRange(sorted);
    }

    protected override void OnStart()
    {
        var chosen = DataSystem.selectedCharacter;
        foreach (var entry in characterList)
            if (entry.FighterName == chosen) selectedCharacter = entry;
        RefreshGUI();
        if (selectedCharacter is { } browsed && selectedParticle is not null) selectedParticle.Position = browsed.Node.Position;
        if (cameraSystem is not null && BrowsedPosition is { } p)
        {
            cameraSystem.AdjustZoom(zoom);
            Aim(cameraSystem, p);
            // The screen opens on the browsed fighter; it does not pan there along the row.
            cameraSystem.Cut();
        }
        if (NoFighterChosen)
            GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(Engine.Services.Content?.Load<GUIOnScreenCanvas>(noticeCanvasPath), selectNotice);
    }

    /// <summary>The texts and buttons for the browsed fighter.</summary>
    public void RefreshGUI()
    {
        var entry = selectedCharacter;
        var stats = entry?.Stats;
        var discovered = stats is { isDiscovered: true };
        var training = DataSystem.selectedGameMode == GameModes.Training;

        SetText(_textCharacterName, "???");
        SetText(_textCharacterCostValue, "");
        if (discovered)
        {
            SetText(_textCharacterName, stats!.characterName);
            var levelOf = training ? DataSystem.selectedCharacter : stats.characterName;
            SetText(_textCharacterLevel, "Level " + GameSystem.StatFormatLong(ShownLevel(levelOf)));
            SetText(_textCharacterCostValue, "x " + GameSystem.StatFormatLong(stats.characterCost));
        }
        else
        {
            SetText(_textCharacterLevel, "");
        }

        currency = DataSystem.GetLong(DataSystem.DataKeys.currency);
        SetText(_textCurrency, GameSystem.CrystalsText(currency));

        _ButtonBuy?.SetActive(false);
        _ButtonSelect?.SetActive(false);
        _NotEnoughResources?.SetActive(false);
        _costPanel?.SetActive(false);
        _ButtonConfirm?.SetActive(false);
        _ButtonCancel?.SetActive(false);
        isConfirming = false;

        var name = stats?.characterName ?? "";
        isCharacterSelected = entry is not null && DataSystem.selectedCharacter == name;
        isCharacterUnlocked = entry is not null && DataSystem.GetBool(name + DataSystem.DataKeys.isUnlocked);
        SetText(textStatus, !discovered ? "Not discovered yet" : isCharacterSelected ? "Your fighter" : "");
        if (browsedMarker is not null && entry is not null) browsedMarker.Position = entry.Node.Position;
        SetText(textHints, Hints());

        if (!discovered) return;
        switch (DataSystem.selectedGameMode)
        {
            case GameModes.CharacterSelect:
                if (!isCharacterSelected) Show(_ButtonSelect, focus: true);
                break;
            case GameModes.Training:
                if (isCharacterSelected) break;
                _costPanel?.SetActive(true);
                Show(currency < stats!.characterCost ? _NotEnoughResources : _ButtonBuy, focus: true);
                break;
        }
    }

    // A level of 0 or below (a fighter never played) reads as 1.
    private static long ShownLevel(string fighter) => Math.Max(1, DataSystem.GetLong(fighter + DataSystem.DataKeys.level));

    public void ButtonSelect()
    {
        if (selectedCharacter is not { } entry) return;
        DataSystem.selectedCharacter = entry.FighterName;
        if (selectedParticle is not null) selectedParticle.Position = entry.Node.Position;
        RefreshGUI();
    }

    public void ButtonBuy()
    {
        _ButtonBuy?.SetActive(false);
        Show(_ButtonConfirm, focus: true);
        _ButtonCancel?.SetActive(true);
        isConfirming = true;
    }

    public void ButtonCancel() => RefreshGUI();

    /// <summary>Pays for a training fight against the browsed fighter and starts it on a random stage.</summary>
    public void ButtonConfirm()
    {
        if (selectedCharacter?.Stats is not { } stats) return;
        var name = stats.characterName;
        var opponent = CharacterList.GetallCharacters().FirstOrDefault(t => t?.GetComponent<CharacterStats>()?.characterName == name);
        if (opponent is null)
        {
            // Nothing is paid for a fight that cannot be made.
            Log.Error($"Character selection: no fighter template named '{name}' to train against.");
            RefreshGUI();
            return;
        }
        ChallengeManager.Reset();
        var challenge = ChallengeManager.challenge!;
        challenge.InitAIProfile(0);
        challenge.challengeType = ChallengeType.Training;
        challenge.triggerAwakeningToUnlock = false;
        ChallengeManager.CreateWave([opponent], EnemyType.Boss);
        DataSystem.currency = DataSystem.currency - stats.characterCost;
        Host.LoadScene(GameSystem.RandomLevel());
        MenuAdverts.Interstitial();
    }

    public void ButtonBack()
    {
        Host.LoadScene(DataSystem.selectedGameMode == GameModes.Training ? MenuScenes.gameModeSelection : MenuScenes.mainMenu);
        MenuAdverts.Interstitial();
    }

    /// <summary>The upgrade screen, which comes back here.</summary>
    public void ButtonUpgrades()
    {
        Host.LoadScene(upgradesScene);
        MenuAdverts.Interstitial();
    }

    private static void Show(SceneObject? button, bool focus)
    {
        if (button is null) return;
        button.SetActive(true);
        if (focus) button.GetComponent<UiSelectable>()?.Focus();
    }

    // The keys that do something right now (they are the default bindings).
    private string Hints()
    {
        var mode = DataSystem.selectedGameMode;
        var hints = "Arrows, stick or drag: browse";
        if (mode == GameModes.CharacterSelect) hints += "    Enter or A: select";
        else if (mode == GameModes.Training) hints += "    Enter or A: buy, confirm";
        if (_ButtonUpgrades is { ActiveSelf: true }) hints += "    Tab or Y: upgrades";
        if (!NoFighterChosen) hints += mode == GameModes.Training ? "    Esc or Start: cancel, back" : "    Esc or Start: back";
        return hints;
    }
}
