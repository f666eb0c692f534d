/*
 * Exercises a scroll snap, a prefab remover and a figure that looks at the camera, each inside a
 * main menu scene opened by MenuBed. The tests create their own objects in that scene, fill in the
 * component's fields by hand, run a frame or two and read back the result. What they read is a
 * scroll position, a destroyed object, a direction or a line in the bed's log.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Rendering;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The small generic pieces of the menus: the scroll snap, the prefab remover, the promotional pose.</summary>
public class SmallWidgetsTests
{
    [Fact]
    public void The_scroll_snap_sets_the_position_from_the_anchor_the_items_place_and_its_index_share()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var view = bed.Scene.CreateObject("View");
        view.AddComponent<UiRect>().AnchorMin = new System.Numerics.Vector2(0, 0.2f);
        var scroll = view.AddComponent<UiScrollView>();
        var snap = view.AddComponent<GUIScrollRectSnap>();
        var content = bed.Scene.CreateObject("Content", view.Node);
        scroll.Content = content.AddComponent<UiRect>();
        SceneObject? third = null;
        for (var i = 0; i < 4; i++)
        {
            var item = bed.Scene.CreateObject("Item " + i, content.Node);
            item.AddComponent<UiRect>().Position = new System.Numerics.Vector2(0, -100 * i);
            // Item 2 sits at y = -200 and has the index share 2 / 4 = 0.5, so the anchor, the
            // place and the share each add a different amount to the expected value.
            if (i == 2) third = item;
        }
        bed.Frames(1);
        snap.CenterToItem(third);
        // 1 - (a - b + s / c) / 1000 with a = 0.2, b = -200, s = 2, c = 4.
        Assert.Equal(1f - (0.2f + 200f + 0.5f) / 1000f, scroll.VerticalNormalizedPosition, 4);
        // The full value is 1 - 200.7 / 1000 = 0.7993; matching only the start leaves the number
        // of logged decimals open.
        Assert.Contains(bed.Log.Texts, t => t.StartsWith("Scroll position: 0.79", StringComparison.Ordinal));
    }

    [Fact]
    public void The_prefab_remover_takes_its_object_away_and_the_pose_holder_turns_the_head_to_the_camera()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        var hint = bed.Scene.CreateObject("Hint");
        var remover = bed.Scene.CreateObject("Remover").AddComponent<UiScript>();
        remover.Prefab = hint;
        remover.HidePrefab();
        bed.Frames(1);
        Assert.True(hint.IsDestroyed);
        Assert.Contains("prefab destroyed", bed.Log.Texts);

        var figure = bed.Scene.CreateObject("Figure");
        var head = bed.Scene.CreateObject("Head", figure.Node);
        head.Node.Position = new System.Numerics.Vector3(5, 2, 0);
        var promo = figure.AddComponent<PromoScreen>();
        promo.headBone = head.Node;
        promo.poseType = 3;
        bed.Frames(2);
        var camera = bed.Scene.FindComponent<CameraView>()!.Node.Position;
        var towards = System.Numerics.Vector3.Normalize(camera - head.Node.Position);
        // For unit vectors a dot product above 0.999 allows about 2.6 degrees of error.
        Assert.True(System.Numerics.Vector3.Dot(head.Node.Forward, towards) > 0.999f, "The head does not face the camera.");
        // lookDir holds the whole offset to the camera, not the unit vector used for the check
        // above.
        Assert.Equal(camera - head.Node.Position, promo.lookDir);
    }
}
