using Quorvath.Game;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Ui;

/// <summary>
/// In the smallest window the game is played in (854x480) every text of the menus and windows stays readable,
/// and the fight's corner panel keeps its numbers above specks. Found too small when played: the "Not open yet"
/// badges, the pause window's hint, the player's panel numbers (9 px).
/// </summary>
public class SmallWindowTextTests
{
    private const float MenuPixels = 12.5f, HudPixels = 10.5f;

    [Theory]
    [InlineData(MenuScenes.startMenu, null)]
    [InlineData(MenuScenes.mainMenu, null)]
    [InlineData(MenuScenes.mainMenu, MenuScenes.settingsWindowPath)]
    [InlineData(MenuScenes.mainMenu, "UI/UI-CloudSave")]
    [InlineData(MenuScenes.gameModeSelection, null)]
    [InlineData(MenuScenes.characterSelection, null)]
    [InlineData(GUICharacterUpgrades.sceneName, null)]
    [InlineData(MenuScenes.practice, MenuScenes.pauseWindowPath)]
    public void Every_text_on_screen_is_big_enough_to_read_at_854x480(string scene, string? window)
    {
        using var bed = new MenuBed(scene, width: 854, height: 480, beforeScene: MenuBed.WithFighter("Deru"));
        bed.Frames(30);
        if (window is not null)
        {
            bed.All<GUIFunctions>()[0].OpenWindow(bed.Content.LoadObject(window)!);
            bed.Frames(40);
        }
        var small = new List<string>();
        foreach (var text in bed.All<UiText>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Text) || text.GetComponent<UiRect>()?.Canvas is not { IsScreen: true } canvas) continue;
            var pixels = text.FontSize * canvas.PixelScale;
            var least = canvas.GetComponentInChildren<GUICharacterHub>() is null ? MenuPixels : HudPixels;
            if (pixels < least) small.Add($"{text.Object.HierarchyPath} '{text.Text}' {pixels:0.0} px");
        }
        Assert.True(small.Count == 0, "Too small:\n" + string.Join("\n", small));
    }
}
