namespace Quorvath.Game;

/// <summary>The scene names of the menu chain, and the menu each game mode returns to.</summary>
public static class MenuScenes
{
    public const string splash = "Splash";
    public const string startMenu = "StartMenu";
    public const string mainMenu = "MainMenu";
    public const string gameModeSelection = "GameModeSelection";
    public const string gameModeSagas = "GameModeSagas";
    public const string gameModeRank = "GameModeRank";
    public const string characterSelection = "CharacterSelection";
    public const string practice = "Practice";

    public const string settingsWindowPath = "UI/UI-Settings";
    public const string mainMenuWindowPath = "UI/UI-MainMenu";
    public const string pauseWindowPath = "UI/UI-PauseMenu";

    /// <summary>The menu of a mode, or null for a mode that has none of its own.</summary>
    public static string? MenuOf(GameModes mode) => mode switch
    {
        GameModes.Sagas => gameModeSagas,
        GameModes.Rank => gameModeRank,
        GameModes.Training => characterSelection,
        _ => null,
    };

    /// <summary>
    /// The scene to go back to: <paramref name="scene"/>, or the main menu while the content lacks it (a mode
    /// whose menu is not there yet must not leave the player on a finished stage).
    /// </summary>
    public static string OrMainMenu(string? scene)
    {
        if (scene is not null && Exists(scene)) return scene;
        if (scene is not null) Log.Error($"Menus: there is no scene '{scene}'; going to the main menu instead.");
        return mainMenu;
    }

    /// <summary>Whether the content has the scene (menus of modes not built yet stay unoffered).</summary>
    public static bool Exists(string scene) => Engine.Services.Content?.HasScene(scene) ?? false;
}
