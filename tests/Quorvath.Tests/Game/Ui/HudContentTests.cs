/*
 * Holds the shipped HUD content to what the game code expects of it: templates pass the content
 * check, sound objects match their clips, widgets are wired, and short-lived objects vanish on
 * time. Most tests load a template from the real content library, trigger it through the game's
 * static entry points, and run a TestHost up to just before and just after the expected end. Run
 * state is static, so it is reset before the host is built and again after it is disposed.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Audio;
using Quorvath.Platform.Content;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Core;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The shipped HUD, banner, floating-text, sound and effect templates: clean, complete, and living as long as their plays.</summary>
public class HudContentTests : IDisposable
{
    /// <summary>
    /// Opened on first use and kept apart from the library each test instance opens for its own
    /// host.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Checked = new(() => ContentLibrary.Open(Repo.Content, typeof(CharacterStats).Assembly));

    private readonly ContentLibrary _lib = ContentLibrary.Open(Repo.Content, typeof(CharacterStats).Assembly);
    private readonly TestHost _t;

    /// <summary>
    /// The order counts: stale run state is cleared first, then the host is built on this library,
    /// and the data system is initialised last.
    /// </summary>
    public HudContentTests()
    {
        RunState.Reset();
        _t = new TestHost(content: _lib);
        DataSystem.Initialize();
    }

    public void Dispose()
    {
        _t.Dispose();
        RunState.Reset();
    }

    /// <summary>
    /// Limits the check to the content these tests cover, so an error elsewhere does not fail them.
    /// Backslashes are turned into slashes first so the same fragments match on every platform;
    /// development UI is left out.
    /// </summary>
    private static bool Ours(ContentError e)
    {
        var f = e.Mark.File.Replace('\\', '/');
        return (f.Contains("content/UI/") && !f.Contains("content/UI/Dev/")) || f.Contains("content/Sfx/") || f.Contains("content/Gfx/")
            || f.Contains("Scenes/HUD Lab");
    }

    [Fact]
    public void The_hud_sound_and_effect_templates_pass_the_content_check()
    {
        var ours = Checked.Value.CheckAll().Where(Ours).Select(e => e.ToString()).ToList();
        // Joining the errors into the message shows all of them in one failing run.
        Assert.True(ours.Count == 0, string.Join("\n", ours));
    }

    [Fact]
    public void Every_sound_clip_has_a_sound_object_of_its_name_that_plays_it()
    {
        var clips = _lib.Paths.Where(p => p.StartsWith("Sfx/Clips/", StringComparison.Ordinal)).ToList();
        // Guards against an empty or nearly empty listing, with which the loop below would pass
        // without checking much.
        Assert.True(clips.Count >= 20);
        foreach (var clip in clips)
        {
            // Cutting the prefix turns Sfx/Clips/name into name, and the sound object is then
            // expected at Sfx/name.
            var name = clip["Sfx/Clips/".Length..];
            var sfx = _lib.Load<Sfx>("Sfx/" + name);
            Assert.True(sfx is not null, $"no sound object Sfx/{name}");
            var channel = sfx!.GetComponent<AudioChannel>()!;
            Assert.Equal(clip, channel.Clip!.Path);
            // A sound object must wait to be triggered and end by itself, so looping and playing
            // on start are both ruled out.
            Assert.False(channel.Loop || channel.PlayOnStart, name);
            Assert.InRange(channel.Volume, 0.2f, 1f);
        }
    }

    /// <summary>
    /// Finds how long the entry state lasts. An empty entry name accepts the first state, and a
    /// state without a length of its own takes that of its clip.
    /// </summary>
    private static float OnePlay(AnimationRig rig)
    {
        var state = rig.Controller!.States.First(s => s.Name == rig.Controller.Entry || rig.Controller.Entry == "");
        return state.Length > 0 ? state.Length : state.Clip!.Length;
    }

    [Theory]
    [InlineData("UI/UI-OnScreen-WaveInfo", "Wave\n2")]
    [InlineData("UI/UI-OnScreen-LevelUp", "12")]
    [InlineData("UI/UI-OnScreen-NewDiscovery", "Deru")]
    [InlineData("UI/UI-OnScreen-NewDiscovery-Character", "Ruzed")]
    [InlineData("UI/UI-OnScreen-RankHighscore", "New Rank Highscore!")]
    public void Each_banner_shows_its_message_for_one_play_and_leaves(string path, string message)
    {
        var template = _lib.Load<GUIOnScreenCanvas>(path)!;
        GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(template, message);
        // Single also proves that one trigger makes exactly one copy in the scene.
        var copy = _t.Scene.Objects.Single(o => o.GetComponent<GUIOnScreenCanvas>() is not null);
        var banner = copy.GetComponent<GUIOnScreenCanvas>()!;
        Assert.Equal(message, banner.text_Info!.Text);
        Assert.True(banner.text_Info.Object.ActiveInHierarchy);
        var seconds = OnePlay(copy.GetComponentInChildren<AnimationRig>()!);
        Assert.InRange(seconds, 1.5f, 3.5f);

        // The two runs bracket the end: the banner must be there 0.1 s before its play is over and
        // gone 0.1 s after.
        _t.RunSeconds(seconds - 0.1);
        Assert.False(copy.IsDestroyed);
        _t.RunSeconds(0.2);
        Assert.True(copy.IsDestroyed);
    }

    [Theory]
    [InlineData("UI/UI-Element-DamageText", false, 0.9f)]
    [InlineData("UI/UI-Element-DamageText", true, 1.2f)]
    [InlineData("UI/UI-Element-Exp", false, 1.8f)]
    public void Floating_texts_live_one_play_of_their_look(string path, bool critical, float seconds)
    {
        GUIFloatingText.TriggerScreenText(new Vector3(0, 1, 0), "1.234", critical, _lib.LoadObject(path));
        // The trigger parents the text under the canvas tagged GUI, so the first child is the text
        // just made.
        var text = _t.Scene.FindWithTag("GUI")!.Node.GetChild(0).Object;
        Assert.Equal(path["UI/".Length..], text.Name);
        // For a life of 0.9 s the text is checked at 0.85 s and again at 0.95 s.
        _t.RunSeconds(seconds - 0.05);
        Assert.False(text.IsDestroyed);
        _t.RunSeconds(0.1);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void The_hubs_carry_the_widgets_the_stats_refresh()
    {
        var player = _lib.Load<GUICharacterHub>("UI/UI-Player-Hub")!;
        Assert.All(new object?[] { player.text_CharacterName, player.expBar, player.powerLevelStatus, player.healtBar, player.energyBar, player.fetigueBar }, Assert.NotNull);
        foreach (var bar in new[] { player.healtBar!, player.energyBar!, player.fetigueBar!, player.expBar! })
            Assert.True(bar.fillMaskImage is not null && bar.fillMaskImageLerp is not null && bar.statusText is not null, bar.Object.Name);

        var enemy = _lib.Load<GUICharacterHub>("UI/UI-Enemy-Hub")!;
        Assert.True(enemy.billboard);
        Assert.All(new object?[] { enemy.text_CharacterName, enemy.powerLevelStatus, enemy.healtBar, enemy.energyBar }, Assert.NotNull);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(854, 480)]
    [InlineData(1920, 1080)]
    public void The_record_flash_at_its_widest_swell_stays_under_the_players_panel_and_clear_of_it(int width, int height)
    {
        // A host of its own is needed here because the window size is fixed when the display is
        // made.
        using var t = new TestHost(content: _lib, display: new NullDisplay(width, height));
        var panel = t.Scene.Spawn(_lib.LoadObject("UI/UI-Player-Hub")!).FindChild("Panel")!.GetComponent<UiRect>()!;
        var flash = t.Scene.Spawn(_lib.LoadObject("UI/UI-NewHighscore")!);
        var edge = flash.FindChild("Flash/Edge")!.GetComponent<UiRect>()!;
        t.RunFrames(1);

        // Window pixels, y down.
        static float ScreenTop(UiRect r) => r.Canvas!.CanvasToScreen(new Vector2(0, r.Visual.Top)).Y;
        static float ScreenBottom(UiRect r) => r.Canvas!.CanvasToScreen(new Vector2(0, r.Visual.Bottom)).Y;
        // The resting top is taken before the pulse is followed, to compare with later.
        var (panelBottom, restingTop) = (ScreenBottom(panel), ScreenTop(edge));
        // With y pointing down, the highest point reached is the smallest value, so the search
        // starts from the largest float.
        var highest = float.MaxValue;
        var lowest = 0f;
        // One whole pulse, frame by frame: the flash breathes bigger than it is laid out.
        for (var i = 0; i < 45; i++)
        {
            t.RunFrames(1);
            highest = Math.Min(highest, ScreenTop(edge));
            lowest = Math.Max(lowest, ScreenBottom(edge));
        }
        Assert.True(highest > panelBottom, $"At {width}x{height} the flash reaches up to y {highest:0}, over the panel ending at y {panelBottom:0}.");
        Assert.True(lowest < height / 2f, $"At {width}x{height} the flash hangs down to y {lowest:0}, into the fight.");
        // Without this check a pulse that never played would satisfy both limits above. Either the
        // bottom went more than a pixel below where it ends, or the top rose more than a pixel
        // above its start.
        Assert.True(lowest > ScreenBottom(edge) + 1 || highest < restingTop - 1, "The flash never swelled: the pulse did not play.");
    }

    [Fact]
    public void The_hud_scene_runs_its_fighters_under_their_hubs()
    {
        var log = Log.Capture();
        Assert.True(_t.Scene.LoadSceneNow("HUD Lab"));
        _t.RunSeconds(3);
        // Capture ends before the assertions, which read the lines collected so far.
        log.Dispose();

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        var tarin = _t.Scene.Find("Tarin")!.GetComponent<CharacterStats>()!;
        var hub = tarin.characterHub!;
        Assert.Equal("Tarin (Calm)", hub.text_CharacterName!.Text);
        Assert.Equal(GameSystem.StatFormatLong(tarin.curHealth), hub.healtBar!.statusText!.Text);
        Assert.Equal(GameSystem.StatFormatLong(tarin.powerLevel), hub.powerLevelStatus!.statusText!.Text);
        // The lagging fill must have caught up with full health within the three seconds.
        Assert.Equal(1f, hub.healtBar.fillMaskImageLerp!.FillAmount, 3);
        // Nothing has happened in the fight that calls for a banner or floating text, so none may
        // be present.
        Assert.DoesNotContain(_t.Scene.Objects, o => o.GetComponent<GUIOnScreenCanvas>() is not null || o.GetComponent<GUIFloatingText>() is not null);
    }

    [Fact]
    public void The_guard_break_effect_bursts_and_is_gone_after_its_second()
    {
        var gfx = _lib.Load<Gfx>("Gfx/gfx-fatigue-break")!;
        // A null last argument triggers the effect without a further object to go with it.
        Gfx.TriggerGfx(gfx, new Vector3(0, 1, 0), 1f, Vector3.UnitX, null);
        var copy = _t.Scene.Objects.Single(o => o.Name == "gfx-fatigue-break");
        _t.RunFrames(3);
        Assert.True(copy.GetComponent<Quorvath.Platform.Effects.EffectEmitter>()!.ParticleCount > 20);
        // The three frames already run plus 0.9 s stay under one second; the next 0.2 s pass it.
        _t.RunSeconds(0.9);
        Assert.False(copy.IsDestroyed);
        _t.RunSeconds(0.2);
        Assert.True(copy.IsDestroyed);
    }
}
