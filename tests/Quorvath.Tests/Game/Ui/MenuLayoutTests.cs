using Quorvath.Game;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Ui;

/// <summary>
/// The parts of a menu screen (its bars, panels, cards and buttons) lie side by side in windows of every shape a
/// player may have, 16:9 down to 5:4. Found when played: at 4:3 the mode selection's Back ran under the reward notice.
/// </summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(MenuScenes.gameModeSelection, 854, 480)]
    [InlineData(MenuScenes.gameModeSelection, 1024, 768)]
    [InlineData(MenuScenes.gameModeSelection, 1280, 1024)]
    [InlineData(MenuScenes.mainMenu, 1024, 768)]
    [InlineData(MenuScenes.mainMenu, 1280, 1024)]
    [InlineData(MenuScenes.characterSelection, 1024, 768)]
    [InlineData(MenuScenes.startMenu, 1024, 768)]
    [InlineData(GUICharacterUpgrades.sceneName, 1024, 768)]
    [InlineData(GUICharacterUpgrades.sceneName, 854, 480)]
    [InlineData(MenuScenes.gameModeSagas, 1024, 768)]
    [InlineData(MenuScenes.gameModeRank, 1024, 768)]
    [InlineData(MenuScenes.gameModeRank, 854, 480)]
    public void The_parts_of_the_screen_do_not_lie_over_each_other(string scene, int width, int height)
    {
        using var bed = new MenuBed(scene, width: width, height: height, beforeScene: MenuBed.WithFighter("Deru"));
        bed.Frames(30);
        var parts = new List<(string Name, ScreenRect Box)>();
        foreach (var canvas in bed.Ui.Canvases.Where(c => c.IsScreen && c.IsActiveAndEnabled && c.Object.Parent?.GetComponent<UiCanvas>() is null))
            foreach (var node in canvas.Node.Children)
                if (node.Object is { ActiveInHierarchy: true } child && child.GetComponent<UiRect>() is { } r && Drawn(child) is { } box)
                    parts.Add((child.Name, Screen(r.Canvas!, box)));
        Assert.True(parts.Count >= 4, string.Join(", ", parts.Select(p => p.Name)));
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Box.Overlaps(parts[j].Box), $"{scene} at {width}x{height}: '{parts[i].Name}' {parts[i].Box} lies over '{parts[j].Name}' {parts[j].Box}");
    }

    // What the part draws, itself and below: the union of its visible images and texts (a scroll view's content
    // is drawn inside the view only).
    private static UiBox? Drawn(Quorvath.Platform.SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<UiRect>() is not { } r) return null;
        UiBox? box = null;
        var draws = r.Image is { ShowShape: true } or { Sprite: not null } || r.Text is { Text.Length: > 0 };
        if (draws && r.Visual.Width > 0 && r.Visual.Height > 0) box = r.Visual;
        if (o.GetComponent<UiScrollView>() is not null) return r.Visual;
        foreach (var child in o.Node.Children)
            if (Drawn(child.Object) is { } c)
                box = box is { } b ? UiBox.FromMinMax(System.Numerics.Vector2.Min(b.Min, c.Min), System.Numerics.Vector2.Max(b.Max, c.Max)) : c;
        return box;
    }

    private static ScreenRect Screen(UiCanvas canvas, UiBox box)
    {
        var a = canvas.CanvasToScreen(new(box.Left, box.Top));
        var z = canvas.CanvasToScreen(new(box.Right, box.Bottom));
        return new ScreenRect(a.X, a.Y, z.X, z.Y);
    }
}
