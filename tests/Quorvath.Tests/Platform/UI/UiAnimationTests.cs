/*
 * Plays the shipped banner and floating number animations on small test objects and checks size,
 * opacity, position and lifetime at chosen frames. Open reads the real clips and rigs from the
 * content folder but defines the objects around them here, so a change to the shipped timing can
 * break these tests. The frame counts add up within a test, at 60 frames to the second. The
 * removal at the end comes from LeavesAfterOnePlay, which watches the rig's progress and destroys
 * its own object.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Content;
using Quorvath.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.UI;

public class UiAnimationTests
{
    /// <summary>What the game's banners and floating texts do: remove themselves after one play of their animation.</summary>
    private sealed class LeavesAfterOnePlay : Component
    {
        private AnimationRig _rig = null!;
        /// <summary>
        /// Read once, in OnStart, so it must be set before the object's first frame; a later change
        /// has no effect.
        /// </summary>
        public bool critical;
        protected override void OnStart()
        {
            _rig = GetComponent<AnimationRig>()!;
            if (critical) _rig.SetBool("critTrigger", true);
        }
        protected override void OnFrame()
        {
            // NormalizedTime counts in lengths of the clip, so 1 means that one play is complete,
            // whatever the clip's length in seconds.
            if (_rig.CurrentState.NormalizedTime >= 1f) Host.Destroy(Object);
        }
    }

    private static UiRig Open()
    {
        // A missing file throws here, so the test fails at once with the path instead of later
        // with an animation that does nothing.
        string Shipped(string path) => File.ReadAllText(Path.Combine(Repo.Content, path + ".yaml"));
        return new UiRig(1280, 720,
            ("UI/Dev/Clips/Banner-Show", Shipped("UI/Dev/Clips/Banner-Show")),
            ("UI/Dev/Clips/Number-Rise", Shipped("UI/Dev/Clips/Number-Rise")),
            ("UI/Dev/Clips/Number-RiseCritical", Shipped("UI/Dev/Clips/Number-RiseCritical")),
            ("UI/Dev/Rig-Banner", Shipped("UI/Dev/Rig-Banner")),
            ("UI/Dev/Rig-FloatingNumber", Shipped("UI/Dev/Rig-FloatingNumber")),
            ("UI/Banner", """
                name: Banner
                components: { UiCanvas: {} }
                children:
                  - name: Stripe
                    components:
                      UiRect: { size: [400, 100] }
                      UiImage: {}
                      AnimationRig: { controller: UI/Dev/Rig-Banner }
                      LeavesAfterOnePlay: {}
                    children:
                      - { name: Info, components: { UiRect: { anchorMin: [0, 0], anchorMax: [1, 1], size: [0, 0] }, UiText: { text: WAVE 1 } } }
                """),
            ("UI/Floating", """
                name: Floating
                components: { UiCanvas: {} }
                children:
                  - name: Number
                    components:
                      UiRect: { size: [100, 40] }
                      UiText: { text: "-120" }
                      AnimationRig: { controller: UI/Dev/Rig-FloatingNumber }
                      LeavesAfterOnePlay: {}
                """));
    }

    [Fact]
    public void A_banner_pops_fades_with_its_children_and_is_gone_after_one_play()
    {
        using var ui = Open();
        var root = ui.Spawn("UI/Banner");
        var stripe = ui.Find<UiRect>(root, "Stripe");
        var info = ui.Find<UiRect>(root, "Stripe/Info");
        // The clip lasts 2.4 s: the pop peaks at 8 % (about 11 frames), the fade starts at 80 %.
        ui.Frames(11);
        // Frame 11 is at 0.18 s, just before the peak at 0.19 s. The banner must be more than 8 %
        // wider than its layout, over 432 instead of 400.
        Assert.True(stripe.Visual.Width > 400 * 1.08f, $"no pop: {stripe.Visual.Width}");
        // Info is anchored to all four corners of Stripe with no extra size, so its drawn
        // rectangle must match its parent's even while that one is scaled.
        Assert.Equal(stripe.Visual, info.Visual);
        Assert.Equal(400f, stripe.Rect.Width);                 // the layout itself does not move
        // Frame 71 is at 1.18 s, after the pop and well before the fade begins at 1.92 s, so the
        // banner must be back at its plain size and fully opaque.
        ui.Frames(60);
        Assert.Equal(400f, stripe.Visual.Width, 1);
        Assert.Equal(1f, info.EffectiveAlpha, 3);
        ui.Frames(60);                                         // 2.2 s: fading, and drifting up
        // The fade is set on Stripe, but Info is measured: a child takes on the opacity of its
        // parent. At 2.18 s the fade is about half done, hence the wide range.
        Assert.InRange(info.EffectiveAlpha, 0.05f, 0.9f);
        // The banner rests at the middle of the 720 high screen, 360. Y grows upwards, so a larger
        // value means that it has drifted up.
        Assert.True(stripe.Visual.Center.Y > 360.5f);
        Assert.False(root.FindChild("Stripe")!.IsDestroyed);
        ui.Frames(14);                                         // past 2.4 s: one play is over
        Assert.True(stripe.IsDestroyed);
    }

    [Fact]
    public void Two_numbers_spawned_together_each_rise_and_vanish_at_the_end_of_their_own_animation()
    {
        using var ui = Open();
        var template = ui.Library.LoadObject("UI/Floating")!;
        var number = template.FindChild("Number")!;
        // The canvas is spawned while the flag is still false, so the number inside it plays the
        // plain animation.
        var canvas = ui.Scene.Spawn(template);
        number.GetComponent<LeavesAfterOnePlay>()!.critical = true;   // the spawner sets the flag on the template, then spawns
        var critical = ui.Scene.Spawn(number, canvas.Node).GetComponent<UiRect>()!;
        // Set back so that the template does not make later spawns critical. The number already
        // spawned keeps its own copy of the flag.
        number.GetComponent<LeavesAfterOnePlay>()!.critical = false;
        var plain = ui.Find<UiRect>(canvas, "Number");
        // The flag reaches the rig only when the component starts, so the states can't be checked
        // right after the spawn.
        ui.Frames(2);
        Assert.Equal("RiseCritical", critical.GetComponent<AnimationRig>()!.CurrentState.Name);
        Assert.Equal("Rise", plain.GetComponent<AnimationRig>()!.CurrentState.Name);
        Assert.True(critical.Visual.Width > plain.Visual.Width * 1.3f, "the critical number pops bigger");
        ui.Frames(30);
        // Rect is the place given by the layout and stays put; Visual includes the animation.
        // Their difference is therefore the rise alone.
        Assert.True(plain.Visual.Center.Y > plain.Rect.Center.Y + 20, "the number rises");
        ui.Frames(36);                                          // 1.13 s: the plain one (1.1 s) is gone, the critical one (1.3 s) not yet
        Assert.True(plain.IsDestroyed);
        Assert.False(critical.IsDestroyed);
        // 80 frames in all, or 1.33 s, which is just past the 1.3 s of the critical clip.
        ui.Frames(12);
        Assert.True(critical.IsDestroyed);
    }
}
