using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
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
            "up-right, under the help line" => (new Vector2(width * 0.78f, height * 0.22f), 12f),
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
