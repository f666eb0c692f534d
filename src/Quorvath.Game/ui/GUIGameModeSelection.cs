namespace Quorvath.Game;

/// <summary>The mode selection: sagas, rank ladder or training, each opening its mode's menu.</summary>
public class GUIGameModeSelection : Component
{
    private GUIFunctions? guiFunctions;

    /// <summary>Offered only while the content has the mode's menu scene.</summary>
    public UiButton? buttonSagas;
    public UiButton? buttonRank;

    protected override void OnStart()
    {
        guiFunctions = Object.AddComponent<GUIFunctions>();
        MenuAdverts.Interstitial();
        Offer(buttonSagas, MenuScenes.gameModeSagas);
        Offer(buttonRank, MenuScenes.gameModeRank);
    }

    // A card of a mode whose menu is not in the content stays visible, locked, with its icon dimmed.
    private static void Offer(UiButton? card, string scene)
    {
        if (card is null) return;
        var open = MenuScenes.Exists(scene);
        card.Interactable = open;
        card.Object.FindChild("Locked")?.SetActive(!open);
        if (!open && card.Object.FindChild("Icon")?.GetComponent<ImageWidget>() is { } icon) icon.Color = new Color(0.45f, 0.48f, 0.58f, 0.6f);
    }

    public void ButtonSagas() => Choose(GameModes.Sagas);

    public void ButtonRank() => Choose(GameModes.Rank);

    public void ButtonTraining() => Choose(GameModes.Training);

    public void ButtonBack()
    {
        Host.LoadScene(MenuScenes.mainMenu);
        MenuAdverts.Interstitial();
    }

    private void Choose(GameModes mode)
    {
        DataSystem.selectedGameMode = mode;
        Host.LoadScene(MenuScenes.MenuOf(mode)!);
        MenuAdverts.Interstitial();
    }
}
