namespace Quorvath.Game;

/// <summary>
/// A plain stand-in for the fighter selection screen, so the menu chain never dead-ends until the full
/// screen (fighters on their pedestals) takes its place: a list of the discovered fighters and a back button.
/// In the fighter-choice mode a press makes that fighter the player's; in training it starts a training fight
/// against it (free here). Until a fighter is chosen the screen cannot be left.
/// </summary>
public class CharacterSelectionStandIn : Component
{
    /// <summary>An inactive row (a house button with a "Label") copied once per fighter into its parent.</summary>
    public SceneObject? rowTemplate;
    public TextWidget? textTitle;
    public TextWidget? textInfo;
    public SceneObject? buttonBack;

    private readonly List<(UiButton Button, string Name)> _rows = new();

    private static bool NoneChosen => DataSystem.selectedCharacter is var s && (s.Length == 0 || s == GUIStartMenu.noFighter);

    private bool Training => DataSystem.selectedGameMode == GameModes.Training;

    protected override void OnStart()
    {
        DataSystem.Initialize();
        if (textTitle is not null) textTitle.Text = Training ? "Training" : "Fighters";
        BuildRows();
        Refresh();
    }

    private void BuildRows()
    {
        if (rowTemplate is null || rowTemplate.Parent is not { } list) return;
        var roster = Engine.Services.Content?.Load<CharacterList>(GameSystem.playableCharacterListPath);
        foreach (var template in roster?.characterList ?? [])
        {
            if (template?.GetComponent<CharacterStats>() is not { } stats || !stats.isDiscovered) continue;
            var row = Host.Spawn(rowTemplate, list.Node);
            row.SetActive(true);
            var button = row.GetComponent<UiButton>()!;
            var name = stats.characterName;
            button.Clicked += _ => Choose(name);
            _rows.Add((button, name));
        }
    }

    private void Refresh()
    {
        var current = DataSystem.selectedCharacter;
        foreach (var (button, name) in _rows)
        {
            var own = name == current;
            var level = Math.Max(1, DataSystem.GetLong(name + DataSystem.DataKeys.level));
            if (button.Object.FindChild("Label")?.GetComponent<UiText>() is { } label)
                label.Text = name + "   Level " + GameSystem.StatFormatLong(level) + (own ? "   (your fighter)" : "");
            button.Interactable = !(Training && own);
        }
        if (buttonBack is not null) buttonBack.SetActive(!NoneChosen);
        if (textInfo is not null)
            textInfo.Text = NoneChosen ? "Select a character to continue"
                : Training ? "Choose the fighter to train against." : "Choose the fighter you play.";
        if (_rows.Find(r => r.Name == current).Button is { } focus && focus.IsInteractable) focus.Focus();
        else if (_rows.Find(r => r.Button.IsInteractable).Button is { } first) first.Focus();
    }

    private void Choose(string name)
    {
        if (Training) { StartTraining(name); return; }
        DataSystem.selectedCharacter = name;
        Refresh();
    }

    private void StartTraining(string name)
    {
        ChallengeManager.Reset();
        var challenge = ChallengeManager.challenge!;
        challenge.InitAIProfile(0);
        challenge.challengeType = ChallengeType.Training;
        challenge.triggerAwakeningToUnlock = false;
        var opponent = CharacterList.GetallCharacters().FirstOrDefault(t => t?.GetComponent<CharacterStats>()?.characterName == name);
        ChallengeManager.CreateWave([opponent], EnemyType.Boss);
        Host.LoadScene(GameSystem.RandomLevel());
    }

    /// <summary>Back (and Cancel): nowhere while no fighter is chosen; else the mode selection in training, the main menu otherwise.</summary>
    public void ButtonBack()
    {
        if (NoneChosen) return;
        Host.LoadScene(Training ? MenuScenes.gameModeSelection : MenuScenes.mainMenu);
    }
}
