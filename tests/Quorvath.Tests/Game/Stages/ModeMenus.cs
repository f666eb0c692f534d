using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Ui;

namespace Quorvath.Tests.Game.Stages;

/// <summary>What the saga, rank and boss tests share: a save made ready before the menu opens, and a fight's end.</summary>
internal static class ModeMenus
{
    /// <summary>A started save with <paramref name="fighter"/>, the moves list already seen, in <paramref name="mode"/>, then <paramref name="more"/>.</summary>
    public static Action<MenuBed> Save(string fighter, GameModes mode, Action? more = null) => bed =>
    {
        MenuBed.WithFighter(fighter)(bed);
        Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");
        DataSystem.selectedGameMode = mode;
        more?.Invoke();
    };

    /// <summary>Waits for the stage a menu started and ends its fight at once, won or lost; the stage then returns to its menu.</summary>
    public static StageManager EndTheFight(MenuBed bed, bool won)
    {
        Assert.True(bed.Until(() => StageManager.instance is { isReady: true }, 5), "No stage started.\n" + string.Join("\n", bed.Log.Texts.TakeLast(20)));
        var stage = StageManager.instance!;
        stage.success = won;
        stage.challengeState = StageManager.ChallengeStates.Finish;
        return stage;
    }

    /// <summary>The saga menu's episode button of that object name in the shown list.</summary>
    public static GUIButtonSagaChallenge Episode(MenuBed bed, string name)
    {
        var list = SagaSelectionManager.instance!.episodeList!;
        return list.Object.FindChild(name)?.GetComponent<GUIButtonSagaChallenge>()
            ?? throw new Xunit.Sdk.XunitException($"No episode '{name}' in '{list.Object.Name}'.");
    }

    public static UiButton Play(GUIButtonSagaChallenge episode) => episode.buttonGameobject!.GetComponent<UiButton>()!;

    /// <summary>The names of the shown list's episodes that can be played now.</summary>
    public static List<string> Playable(MenuBed bed) =>
        SagaSelectionManager.instance!.episodeList!.Children.Select(c => c.Object.GetComponent<GUIButtonSagaChallenge>())
            .Where(e => e is { IsPlayable: true }).Select(e => e!.Object.Name).ToList();

    public static bool Cleared(GUIButtonSagaChallenge episode) => episode.clearedIcon!.ActiveSelf;

    /// <summary>The texts of the banners on screen now.</summary>
    public static List<string> Banners(MenuBed bed) =>
        bed.All<GUIOnScreenCanvas>().Select(c => c.text_Info?.Text ?? "").ToList();
}
