using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.Rendering;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Fights;

namespace Quorvath.Tests.Game.Ui;

/// <summary>
/// The practice stage's own HUD (the player's panel, the help line along the top) at three window sizes, and a
/// fighter's panel put where it used to slide under them or shrink to specks.
/// </summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int, string> Spots()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (854, 480), (1920, 1080) })
            foreach (var spot in new[] { "up-left, over the player's panel", "up-right, under the help line", "far away" })
                data.Add(w, h, spot);
        return data;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_fighters_panel_keeps_a_readable_size_inside_the_window_and_off_the_screen_panels(int width, int height, string spot)
    {
        using var bed = new PracticeBed(width: width, height: height);
        bed.Frames(10);
        var hub = bed.Scene.Spawn(bed.Content.LoadObject("UI/UI-Enemy-Hub")!).GetComponent<UiCanvas>()!;
        var (point, depth) = spot switch
        {
            "up-left, over the player's panel" => (new Vector2(width * 0.2f, height * 0.34f), 12f),
            "up-right, under the help line" => (new Vector2(width * 0.78f, height * 0.3f), 12f),
            _ => (new Vector2(width * 0.5f, height * 0.45f), 90f),
        };
        hub.Node.Position = ScreenToWorld(CameraView.Resolve(bed.Scene), point, depth, width, height);
        bed.Frames(1);

        var placed = hub.Placement;
        Assert.True(placed.IsVisible);
        var panel = placed.Rect(Drawn(hub));
        var toolkit = bed.Scene.GetSystem<UiToolkit>();
        var others = toolkit.KeptClear.Where(c => c.Owner != hub).Select(c => c.Rect).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, o => Assert.False(panel.Overlaps(o), $"{width}x{height}, {spot}: the panel {panel} lies over {o}"));
        Assert.True(panel.Left >= 0 && panel.Top >= 0 && panel.Right <= width && panel.Bottom <= height, $"{width}x{height}, {spot}: {panel} leaves the window");

        // Never drawn smaller than its own minimum: the smallest numbers on it (14 units) about 9 px and more.
        var least = hub.MinPixelScale * MathF.Max(1f, height / 720f);
        Assert.True(placed.Kx >= least - 1e-3f && placed.Ky >= least - 1e-3f, $"{width}x{height}, {spot}: {placed.Kx:0.00} px a unit");
        Assert.True(14 * placed.Ky >= 9f, $"{width}x{height}, {spot}: its small numbers are {14 * placed.Ky:0.0} px tall");
        if (spot == "far away") Assert.True(Natural(bed.Scene, hub, width, height) < least, "the far panel was big enough without the minimum");
        else
        {
            // Where it was put it would have lain over a screen panel: it moved.
            var unmoved = new UiScreenPlacement(CameraView.Resolve(bed.Scene).WorldToScreen(hub.Node.Position, width, height)!.Value, placed.Kx, placed.Ky);
            Assert.Contains(others, o => unmoved.Rect(Drawn(hub)).Overlaps(o));
        }
    }

    /// <summary>
    /// A wave banner and a level-up shown in one frame while the record flash is up and a fighter's panel sits
    /// where the wave banner goes: each takes a free line, and nothing on screen lies over anything else.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(854, 480)]
    [InlineData(1920, 1080)]
    public void Banners_shown_together_cover_neither_each_other_nor_the_panels(int width, int height)
    {
        using var bed = new PracticeBed(width: width, height: height);
        bed.Frames(10);
        var hub = bed.Scene.Spawn(bed.Content.LoadObject("UI/UI-Enemy-Hub")!).GetComponent<UiCanvas>()!;
        hub.Node.Position = ScreenToWorld(CameraView.Resolve(bed.Scene), new Vector2(width * 0.5f, height * 0.5f), 12f, width, height);
        bed.Scene.Spawn(bed.Content.LoadObject("UI/UI-NewHighscore")!);
        bed.Frames(2);

        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(bed.Content.Load<GUIOnScreenCanvas>("UI/UI-OnScreen-WaveInfo"), "Wave\n1");
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(bed.Content.Load<GUIOnScreenCanvas>("UI/UI-OnScreen-LevelUp"), "2");
        // Past the pop, while both hold.
        bed.Seconds(0.5);

        var shown = bed.Scene.GetSystem<UiToolkit>().KeptClear;
        Assert.Equal(2, bed.Scene.Objects.Count(o => o.GetComponent<GUIOnScreenCanvas>() is not null && !o.IsDestroyed));
        Assert.True(shown.Select(c => c.Owner).Distinct().Count() >= 6, string.Join(", ", shown.Select(c => c.Owner.Object.Name)));
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                if (shown[i].Owner != shown[j].Owner)
                    Assert.False(shown[i].Rect.Overlaps(shown[j].Rect),
                        $"{width}x{height}: {shown[i].Owner.Object.Name} {shown[i].Rect} lies over {shown[j].Owner.Object.Name} {shown[j].Rect}");
    }

    /// <summary>
    /// The practice help line names its keys as bound, its longest line fits its box (an overflow ran under the
    /// pause button, while the kept-clear rectangle stopped at the box), and the screen panels lie clear of it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(854, 480)]
    [InlineData(1920, 1080)]
    public void The_practice_help_line_names_the_bound_keys_and_lies_clear_of_the_pause_button_and_the_players_panel(int width, int height)
    {
        using var bed = new PracticeBed(width: width, height: height, beforeScene: _ =>
            Engine.Preferences.SetString(ControlSettings.prefix + PracticeSession.dummyModeButton, "F7,,,"));
        bed.Session.NextFighter();      // the longest name of the roster's first two
        bed.Frames(10);
        var help = bed.Session.infoText!;
        Assert.StartsWith("F2: ", help.Text, StringComparison.Ordinal);
        Assert.Contains("F7: Stand dummy", help.Text, StringComparison.Ordinal);
        var box = help.GetComponent<UiRect>()!.Visual;
        Assert.True(help.LineWidths.Max() <= box.Width, $"{width}x{height}: a line of '{help.Text}' is {help.LineWidths.Max():0} wide in a box of {box.Width:0}");

        var shown = bed.Scene.GetSystem<UiToolkit>().KeptClear.Where(c => c.Owner.IsScreen).Select(c => c.Rect).ToList();
        Assert.True(shown.Count >= 3, $"{shown.Count} screen panels kept clear");
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Overlaps(shown[j]), $"{width}x{height}: {shown[i]} lies over {shown[j]}");
    }

    /// <summary>
    /// A fight's top row: the player's panel, the wave, the enemy count and the pause button lie side by side in
    /// 16:9, 16:10 and 4:3 windows (in 4:3 the count ran under the pause button).
    /// </summary>
    [Theory]
    [InlineData(854, 480)]
    [InlineData(1920, 1200)]
    [InlineData(1024, 768)]
    public void A_fights_top_row_keeps_its_texts_the_pause_button_and_the_players_panel_apart(int width, int height)
    {
        using var bed = new MenuBed("Throne Room", width: width, height: height, beforeScene: MenuBed.WithFighter("Deru"));
        bed.Frames(5);
        var manager = bed.Scene.FindComponent<StageManager>()!;
        manager.textWaveInfo!.Text = "Wave: 2/3";
        manager.textEnemyCountInfo!.Text = "Enemy Count: 3";
        if (!bed.Ui.KeptClear.Any(c => c.Owner.Object.Name == "UI-Player-Hub")) bed.Scene.Spawn(bed.Content.LoadObject("UI/UI-Player-Hub")!);
        bed.Frames(2);

        var shown = bed.Ui.KeptClear.Where(c => c.Owner.IsScreen).ToList();
        Assert.True(shown.Count >= 4, string.Join(", ", shown.Select(c => c.Owner.Object.Name)));
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Rect.Overlaps(shown[j].Rect), $"{width}x{height}: {shown[i].Rect} lies over {shown[j].Rect}");
    }

    private static UiBox Drawn(UiCanvas canvas)
    {
        var drawn = canvas.Elements.ToArray().Where(e => e.Image is not null || e.Text is not null).Select(e => e.Visual).ToList();
        return UiBox.FromMinMax(drawn.Select(b => b.Min).Aggregate(Vector2.Min), drawn.Select(b => b.Max).Aggregate(Vector2.Max));
    }

    // Window pixels per canvas unit the panel would have at its distance.
    private static float Natural(SceneHost scene, UiCanvas canvas, int width, int height)
    {
        var camera = CameraView.Resolve(scene);
        var p = canvas.Node.Position;
        var a = camera.WorldToScreen(p, width, height)!.Value;
        var b = camera.WorldToScreen(p + Vector3.Normalize(Vector3.Cross(camera.Up, camera.Forward)) * canvas.Node.LossyScale.X, width, height)!.Value;
        return Vector2.Distance(a, b);
    }

    private static Vector3 ScreenToWorld(RenderCamera c, Vector2 p, float depth, float width, float height)
    {
        var forward = Vector3.Normalize(c.Forward);
        var right = Vector3.Normalize(Vector3.Cross(c.Up, forward));
        var up = Vector3.Cross(forward, right);
        var tan = MathF.Tan(c.FieldOfView * 0.5f * Rotations.Deg2Rad);
        var x = (p.X / width * 2 - 1) * depth * tan * (width / height);
        var y = (1 - p.Y / height * 2) * depth * tan;
        return c.Position + forward * depth + right * x + up * y;
    }
}
