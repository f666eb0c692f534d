using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Support;
using States = Quorvath.Game.CameraController.CameraStates;

namespace Quorvath.Tests.Game.Control;

public class CameraTests
{
    /// <summary>
    /// Slack for values that are set outright. Values the rig eases toward only come close in the
    /// time given, so their checks pass a wider tolerance such as 0.01.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Compares the length of the whole difference, not each axis, so errors on several axes add
    /// up. A NaN coordinate fails too, since its comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- the rig ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(3.0f, "Boundary", 0, 1.0f, true)]      // two units short of the wall
    [InlineData(2.4f, "Boundary", 0, 0.5f, true)]      // never closer than half a unit
    [InlineData(1.0f, "Boundary", 0, 0.5f, true)]
    [InlineData(9.0f, "Boundary", 0, 8.0f, false)]     // beyond the zoom: eases out to it
    [InlineData(3.0f, "Untagged", 0, 4.0f, false)]     // scenery that is no wall: left as it was
    [InlineData(3.0f, "Boundary", 13, 4.0f, false)]    // the cloth layer: left as it was
    public void A_wall_behind_the_pivot_sets_the_zoom_by_its_tag_and_layer(float gap, string tag, int layer, float zoom, bool clipped)
    {
        // The start zoom of 4 differs from the wanted 8 and from both clipped results, so the
        // final number tells which rule ran: clipped, eased out to 8, or left alone.
        using var bed = new CameraBed().SpawnRig();
        bed.System.cameraZoom = 8;
        bed.System.currentCameraZoom = 4;
        var pivot = bed.Pivot.Position;
        // The wall is 1 deep and its centre lies gap + 0.5 behind the pivot, which puts its near
        // face exactly gap away. A gap of 3 gives a zoom of 3 - 2 = 1; a gap of 2.4 would give 0.4
        // and is held at 0.5.
        bed.Wall("Wall", pivot - new Vector3(0, 0, gap + 0.5f), new Vector3(10, 10, 1), tag, layer);

        bed.RunSeconds(1.5);

        Assert.Equal(zoom, bed.System.currentCameraZoom, 0.02f);
        Assert.Equal(clipped, bed.System.cameraClipped);
    }

    /// <summary>
    /// Clipping and release run at different speeds: the zoom is at its clipped value within three
    /// frames, but takes many more to come back, so the view does not jump when a wall disappears.
    /// </summary>
    [Fact]
    public void Once_the_wall_is_gone_the_zoom_eases_back_out()
    {
        using var bed = new CameraBed().SpawnRig();
        bed.System.cameraZoom = 8;
        // Centre 3.5 behind and 1 deep: the near face is 3 away, so the zoom clips to 1.
        var wall = bed.Wall("Wall", bed.Pivot.Position - new Vector3(0, 0, 3.5f), new Vector3(10, 10, 1));
        bed.RunFrames(3);
        Assert.Equal(1f, bed.System.currentCameraZoom, Eps);

        bed.Scene.Destroy(wall.Object);
        bed.RunFrames(3);
        Assert.False(bed.System.cameraClipped);
        Assert.InRange(bed.System.currentCameraZoom, 1.1f, 4f);   // on its way, not snapped
        bed.RunSeconds(2);
        Assert.Equal(8f, bed.System.currentCameraZoom, 0.01f);
    }

    /// <summary>
    /// Shows that a shake is an offset on top of the settled place and does not build up: six
    /// shaken frames stay within one frame's reach, and a single frame without the hit puts the
    /// camera back.
    /// </summary>
    [Fact]
    public void The_camera_settles_behind_the_player_looking_at_it_and_a_hit_shakes_it_afresh_each_frame()
    {
        using var bed = new CameraBed().SpawnRig();
        var player = bed.Player(new Vector3(4, 2, 0));
        bed.RunSeconds(3);

        // The shipped rig: camera one unit up, looking half a unit above the pivot, base zoom 8.
        Near(player.Position, bed.Pivot.Position);
        // With the player at (4, 2, 0) this is (4, 3, -8), and the view aims at (4, 2.5, 0),
        // slightly downward.
        var settled = player.Position + new Vector3(0, 1, -8);
        Near(settled, bed.Camera.Position, 0.01f);
        Near(Vector3.Normalize(player.Position + new Vector3(0, 0.5f, 0) - settled), bed.Camera.Forward, 0.01f);
        Assert.False(bed.System.triggerCameraShake);

        player.Core.isHit = true;
        var offsets = new List<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            bed.RunFrames(1);
            offsets.Add(bed.Camera.Position - settled);
        }
        Assert.True(bed.System.triggerCameraShake);
        Assert.Equal(10f, bed.System.shakeIntensity);
        // The upper bound is the intensity of 10 over one sixtieth of a second, about 0.167, plus
        // the 0.01 by which the camera may miss its settled place. The lower bound proves that it
        // moved at all.
        Assert.All(offsets, o => Assert.InRange(o.Length(), 1e-4f, 10f / 60f + 0.01f));
        Assert.True(offsets.Distinct().Count() == offsets.Count, "each frame should jitter anew");

        player.Core.isHit = false;
        bed.RunFrames(1);
        Near(settled, bed.Camera.Position, 0.01f);
    }

    // ---- following a target -----------------------------------------------------------------------------

    [Theory]
    [InlineData(CameraController.CameraType.Sidescroll, 18f, 20f, "Sidescroll")]
    [InlineData(CameraController.CameraType.ThirdPerson, 8f, 20f, "ThirdPerson")]
    public void The_camera_locks_onto_a_target_that_comes_close_and_lets_go_only_farther_out(
        CameraController.CameraType type, float lockAt, float releaseAt, string family)
    {
        using var bed = new CameraBed().SpawnRig(c => c.cameraType = type);
        var player = bed.Player(new Vector3(0, 2, 0));
        var enemy = bed.Fighter("Enemy", Vector3.Zero);
        player.Target(enemy);
        // The names are put together as text and compared with the active state's name, so
        // renaming a state breaks this test when it runs, not when it compiles.
        var free = family + "FreeLookState";
        var locked = family + "LockedState";

        // Surface distance D for fighters of scale 1: centres D + 1 apart.
        foreach (var (d, expected) in new[]
                 {
                     (releaseAt + 5, free), (lockAt + 0.5f, free), (lockAt, locked), (releaseAt - 0.1f, locked),
                     (releaseAt, free), (releaseAt - 1, free), (lockAt - 1, locked),
                 })
        {
            // The distances must be taken in this order on one bed, because between the two limits
            // the answer depends on the state before. For the sidescroller 19.9 stays locked when
            // reached from 18, while 19 stays free when reached from 20.
            enemy.Position = new Vector3(d + 1, 2, 0);
            bed.RunFrames(3);
            Assert.True(expected == bed.State, $"at distance {d}: {bed.State}, expected {expected}");
        }

        // The enemy is still inside the locking distance here, so losing the target is enough by
        // itself to free the camera.
        player.Target(null);
        bed.RunFrames(3);
        Assert.Equal(free, bed.State);
    }

    /// <summary>
    /// Follows one pair of fighters through three spreads: too far to lock, locked and wide apart,
    /// locked and close. The last two use different zoom formulas, and the arrow and the ring swap
    /// as the lock is made.
    /// </summary>
    [Fact]
    public void Locked_on_the_camera_frames_both_fighters_by_their_spread_and_points_the_indicators()
    {
        // The formula itself, with the stage's limit on pulling out lifted.
        using var bed = new CameraBed().SpawnRig(c => c.maxLockedZoom = 0);
        // The centres start about 30.3 apart, a surface distance of 29.3, which is well beyond the
        // locking distance of 18.
        var player = bed.Player(new Vector3(-4, 2, 0));
        var enemy = bed.Fighter("Enemy", new Vector3(26, 6, 0));
        player.Target(enemy);
        bed.RunFrames(3);

        // Far off: the player alone, the arrow beside it pointing at the target.
        Assert.Equal(nameof(States.SidescrollFreeLookState), bed.State);
        var arrow = bed.Controller.targetPointerDirection!;
        var ring = bed.Controller.targetPointerPosition!;
        Assert.True(arrow.ActiveSelf);
        Assert.False(ring.ActiveSelf);
        Near(player.Position, arrow.Node.Position);
        Near(Vector3.Normalize(enemy.Position - player.Position), arrow.Node.Forward);

        enemy.Position = new Vector3(6, 6, 0);
        bed.RunFrames(3);
        Assert.Equal(nameof(States.SidescrollLockedState), bed.State);
        Assert.False(arrow.ActiveSelf);
        Assert.True(ring.ActiveSelf);
        Near(enemy.Position, ring.Node.Position);
        // The pivot goes to the midpoint of (-4, 2) and (6, 6).
        Near(new Vector3(1, 4, 0), bed.System.pivotPosition);
        // Apart by more than k × (zoom + 2): the zoom grows with the distance and the height between them.
        const float aspect = 1280f / 720f, k = 1 / aspect;
        var d = Vector3.Distance(player.Position, enemy.Position) - 1;
        // With d = 9.77 and k = 0.5625 this is 3.56 + 15.62 = 19.18. That is above the rig's usual
        // limit of 18, so the limit has to be lifted for the formula to show.
        Assert.Equal(MathF.Abs(aspect * 4) * 0.5f + k * (d + 10 + 8), bed.System.cameraZoom, Eps);

        // Close and level: the zoom settles where k × (base − 2 + the zoom in use) meets itself.
        enemy.Position = new Vector3(-1, 2, 0);
        // The formula for close fighters feeds on the zoom in use, which itself eases, so the
        // value needs seconds, not frames, to come to rest.
        bed.RunSeconds(4);
        Assert.Equal(nameof(States.SidescrollLockedState), bed.State);
        // Solving z = k × (6 + z) gives 3.375 / 0.4375 = 7.71. It settles because k is below 1; on
        // a screen at least as high as it is wide there would be no such resting point.
        Assert.Equal(6 * k / (1 - k), bed.System.cameraZoom, 0.01f);
    }

    /// <summary>
    /// Far apart, high and low, the formula would pull the view out until the fighters were specks: it stops at the
    /// rig's limit. The player keeps its own marker whatever is framed, until it falls.
    /// </summary>
    [Fact]
    public void Locked_on_far_apart_the_view_stops_pulling_out_at_its_limit_and_the_player_keeps_its_marker()
    {
        using var bed = new CameraBed().SpawnRig();
        Assert.Equal(18f, bed.Controller.maxLockedZoom);
        var player = bed.Player(new Vector3(-6, 1.4f, 0));
        var enemy = bed.Fighter("Enemy", new Vector3(6, 13, 0));
        player.Target(enemy);
        bed.RunFrames(3);
        Assert.Equal(nameof(States.SidescrollLockedState), bed.State);
        const float aspect = 1280f / 720f, k = 1 / aspect;
        var unlimited = aspect * 11.6f * 0.5f + k * (Vector3.Distance(player.Position, enemy.Position) - 1 + 10 + 8);
        // Guards the set-up: the formula gives about 29.3 here, so a zoom of 18 can only come from
        // the limit. The surface distance of 15.7 still allows the lock.
        Assert.True(unlimited > 25, $"{unlimited}");
        Assert.Equal(18f, bed.System.cameraZoom, Eps);

        var marker = bed.Controller.playerMarker!;
        Assert.True(marker.ActiveSelf);
        Near(player.Position, marker.Node.Position);
        player.Position = new Vector3(-2, 3, 0);
        // Now 31 apart by surface, beyond the release distance, so the marker is also checked with
        // the camera free.
        enemy.Position = new Vector3(30, 3, 0);
        bed.RunFrames(3);
        Assert.Equal(nameof(States.SidescrollFreeLookState), bed.State);
        Assert.True(marker.ActiveSelf);
        Near(player.Position, marker.Node.Position);

        player.Core.CreateStateList();
        player.Core.Enabled = false;
        player.Core.TargetState(CharacterStates.Dead);
        bed.RunFrames(1);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// The rule differs from the one for a wall behind the pivot: untagged scenery counts here but
    /// does not clip the zoom there. Objects tagged as fighters and the cloth layer are passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData("Untagged", 0, true)]
    [InlineData("Boundary", 0, true)]
    [InlineData("Enemy", 0, false)]
    [InlineData("Player", 0, false)]
    [InlineData("Untagged", 13, false)]
    public void Scenery_between_the_locked_fighters_lifts_the_pivot_to_where_the_line_meets_it(string tag, int layer, bool lifts)
    {
        using var bed = new CameraBed().SpawnRig();
        var player = bed.Player(new Vector3(-4, 2, 0));
        var enemy = bed.Fighter("Enemy", new Vector3(6, 6, 0));
        player.Target(enemy);
        bed.Wall("Rock", new Vector3(1, 2, 0), new Vector3(0.5f, 6, 4), tag, layer);

        // Only the height follows the hit point; x stays at the midpoint's 1. The two outcomes,
        // 3.9 and 4, lie ten times the tolerance apart.
        bed.RunFrames(3);

        Assert.Equal(nameof(States.SidescrollLockedState), bed.State);
        // The line from (-4, 2) to (6, 6) meets the rock's near face (x = 0.75) at y = 3.9.
        Near(new Vector3(1, lifts ? 3.9f : 4f, 0), bed.System.pivotPosition, 0.01f);
        // The log line confirms that the height came from this rock and that the skipped cases
        // never took the adjusting path.
        Assert.Equal(lifts, bed.Log.Contains("Camera Clipped! Readjusting Hit: Rock"));
    }

    // ---- shake ------------------------------------------------------------------------------------------

    // Energy ratios: the player's 0.25, the target's 0.6.
    [Theory]
    [InlineData(1000, 1000, true, true, false, false, 0f)]       // equal power levels never shake
    [InlineData(1000, 2000, false, true, false, false, 3f)]      // a stronger target powering up: 5 × its ratio
    [InlineData(1000, 2000, true, false, false, false, 0f)]      // the weaker player powering up: nothing
    [InlineData(2000, 1000, true, false, false, false, 2f)]      // the stronger player powering up: 8 × its ratio
    [InlineData(2000, 1000, false, true, false, false, 0f)]      // the weaker target powering up: nothing
    [InlineData(1000, 1000, false, false, true, false, 10f)]     // the player hit, whatever the levels
    [InlineData(1000, 1000, false, false, false, true, 10f)]     // the target hit
    [InlineData(1000, 2000, false, true, true, false, 10f)]      // a hit outweighs a power-up
    public void The_camera_shakes_for_the_stronger_fighter_powering_up_and_for_every_hit(
        long playerLevel, long targetLevel, bool playerPowersUp, bool targetPowersUp, bool playerHit, bool targetHit, float intensity)
    {
        using var bed = new CameraBed().SpawnRig();
        var player = bed.Player(new Vector3(0, 2, 0));
        var enemy = bed.Fighter("Enemy", new Vector3(5, 2, 0));
        // The fighters are 4 apart by surface, well within locking distance, and the shake weighs
        // the player against this target.
        player.Target(enemy);
        // The ratios differ so that the result names its source: the player's power-up gives 8 ×
        // 0.25 = 2, the target's 5 × 0.6 = 3.
        player.SetPower(playerLevel, 0.25f);
        enemy.SetPower(targetLevel, 0.6f);
        player.Core.isPowerUp = playerPowersUp;
        enemy.Core.isPowerUp = targetPowersUp;
        player.Core.isHit = playerHit;
        enemy.Core.isHit = targetHit;

        bed.RunFrames(2);

        Assert.Equal(intensity > 0, bed.System.triggerCameraShake);
        // The intensity is compared only while a shake is on; with the trigger off the rows make
        // no claim about the number.
        if (intensity > 0) Assert.Equal(intensity, bed.System.shakeIntensity, Eps);
    }

    // ---- events -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(CameraController.CameraType.Sidescroll, States.SidescrollFreeLookState, 0f)]
    [InlineData(CameraController.CameraType.ThirdPerson, States.ThirdPersonFreeLookState, 1f)]
    public void An_event_frames_its_fighter_two_units_closer_holds_the_players_input_and_gives_it_back(
        CameraController.CameraType type, States after, float pivotHeight)
    {
        using var bed = new CameraBed().SpawnRig(c => c.cameraType = type);
        var player = bed.Player(new Vector3(-6, 1, 0));
        var enemy = bed.Fighter("Transforming", new Vector3(8, 4, 0));
        bed.RunFrames(5);
        Assert.Equal(after.ToString(), bed.State);

        // Setting this static slot starts the event and clearing it ends it. It belongs to no bed,
        // so a value left behind would reach the next rig.
        CameraController.eventTargetTransform = enemy.Node;
        enemy.Core.isPowerUp = true;
        bed.RunFrames(1);
        Assert.Equal(nameof(States.EventState), bed.State);
        // The wanted pivot jumps to the event's fighter in the first frame; the pivot node itself
        // is checked only after a second.
        Assert.Equal(enemy.Position, bed.System.pivotPosition);
        // The base zoom of 8 less the 2 units an event moves in.
        Assert.Equal(6f, bed.System.cameraZoom);
        Assert.False(player.Input!.Enabled);
        Assert.True(bed.System.triggerCameraShake);
        // Both fighters keep the same power level of 1000, which gives no shake for a power-up
        // outside an event; inside one the shake is at full strength.
        Assert.Equal(10f, bed.System.shakeIntensity);

        bed.RunSeconds(1);
        Assert.Equal(nameof(States.EventState), bed.State);
        Assert.False(player.Input.Enabled);
        Near(enemy.Position, bed.Pivot.Position);

        CameraController.eventTargetTransform = null;
        bed.RunFrames(3);
        Assert.True(player.Input.Enabled);
        Assert.Equal(after.ToString(), bed.State);
        // Third person aims one unit above the player, the sidescroller at the player itself,
        // hence the height given by each row.
        Assert.Equal(player.Position + new Vector3(0, pivotHeight, 0), bed.System.pivotPosition);
        Assert.Equal(8f, bed.System.cameraZoom);
    }

    /// <summary>
    /// The camera must notice a destroyed fighter by itself. Without that the event would never end
    /// and the player's input would stay off.
    /// </summary>
    [Fact]
    public void An_event_whose_fighter_is_gone_no_longer_holds_the_camera_or_the_player()
    {
        // A stage left while an enemy transformed leaves the static slot on a destroyed fighter.
        using var bed = new CameraBed().SpawnRig();
        var player = bed.Player(new Vector3(-6, 1, 0));
        var enemy = bed.Fighter("Transforming", new Vector3(8, 4, 0));
        CameraController.eventTargetTransform = enemy.Node;
        bed.RunFrames(2);
        Assert.False(player.Input!.Enabled);

        bed.Scene.Destroy(enemy.Object);
        bed.RunFrames(3);

        // The test never clears the slot, so the null must come from the camera. The check is on
        // the reference, so a destroyed node still held there would fail it.
        Assert.Null(CameraController.eventTargetTransform);
        Assert.True(player.Input.Enabled);
        Assert.Equal(nameof(States.SidescrollFreeLookState), bed.State);
        Assert.Equal(player.Position, bed.System.pivotPosition);
    }

    // ---- the stage --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 720, -30f, 5f, -24.4444f, 5f)]    // a = 2 × 16/9 inside the left border
    [InlineData(1280, 720, 27f, 5f, 24.4444f, 5f)]      // and the right one
    [InlineData(1280, 720, 0f, -3f, 0f, 0.5f)]          // not below the floor
    [InlineData(1280, 720, 0f, 25f, 0f, 18f)]           // not above the top border
    [InlineData(1024, 768, -27f, 20f, -25.3333f, 18f)]  // a = 2 × 4/3, in a corner
    [InlineData(1280, 720, 3f, 6f, 3f, 6f)]             // inside: where the player is
    public void The_pivot_stays_inside_the_stage_borders_by_the_screen_shape(int width, int height, float x, float y, float ex, float ey)
    {
        using var bed = new CameraBed(width, height).SpawnRig();
        // The side margin is twice the screen's width over its height: 28 - 2 × 16/9 = 24.44 on
        // the wide screen and 28 - 2 × 4/3 = 25.33 on the narrower one. The bottom and top borders
        // have no margin, so y is held to 0.5 and 18 exactly.
        bed.Stage(left: -28, right: 28, bottom: 0.5f, top: 18);
        bed.Player(new Vector3(x, y, 0));

        bed.RunFrames(2);

        // The placed pivot, not only the wanted one: the clamp must reach the camera the same frame.
        Near(new Vector3(ex, ey, 0), bed.Pivot.Position);
        Assert.Equal(bed.System.pivotPosition, bed.System.focusPointPosition);
    }

    // ---- the map ----------------------------------------------------------------------------------------

    [Fact]
    public void The_map_hangs_above_the_player_looking_straight_down_even_when_the_player_arrives_late()
    {
        // No rig is spawned, and the player below is a bare object that is never registered with a
        // controller, so the map has to find it in the scene by itself.
        using var bed = new CameraBed();
        var map = bed.Scene.CreateObject("Map").AddComponent<MiniMap>();
        bed.RunFrames(2);
        // With no player to follow, the map stays where it was created and the frames run on
        // without it.
        Assert.Equal(Vector3.Zero, map.Node.Position);

        var player = bed.Scene.CreateObject("Player");
        player.Tag = "Player";
        player.Node.Position = new Vector3(5, 2, 0);
        bed.RunFrames(1);
        // Fifty units above the player: 2 + 50 = 52, and 4 + 50 = 54 after the move. One frame is
        // enough both times, so the map follows without easing.
        Near(new Vector3(5, 52, 0), map.Node.Position);
        Near(-Vector3.UnitY, map.Node.Forward);

        player.Node.Position = new Vector3(-3, 4, 0);
        bed.RunFrames(1);
        Near(new Vector3(-3, 54, 0), map.Node.Position);
    }

    // ---- content ----------------------------------------------------------------------------------------

    [Fact]
    public void The_rig_and_indicator_templates_load_clean_and_the_target_indicators_start_hidden_at_the_player()
    {
        var lib = ContentLibrary.Open(Repo.Content, typeof(CameraSystem).Assembly);
        // Only problems under content/Game/ count, so a mistake in other content does not fail
        // this test.
        var ours = lib.CheckAll().Where(e => e.Mark.File.Contains("content/Game/", StringComparison.Ordinal)).Select(e => e.ToString()).ToList();
        Assert.True(ours.Count == 0, string.Join("\n", ours));

        using var bed = new CameraBed().SpawnRig();
        Assert.Equal("CameraSystem", bed.Rig.Tag);
        Assert.NotNull(bed.Rig.FindChild("Pivot/Camera")?.GetComponent<Quorvath.Platform.Rendering.CameraView>());
        var player = bed.Player(new Vector3(2, 3, 0));
        bed.RunFrames(1);

        foreach (var indicator in new[] { bed.Controller.targetPointerDirection, bed.Controller.targetPointerPosition })
        {
            Assert.NotNull(indicator);
            // Hidden indicators are still moved to the player, so they do not appear at a stale
            // place when first shown.
            Assert.False(indicator!.ActiveSelf);
            Near(player.Position, indicator.Node.Position);
        }
        // The player's own marker shows from the start.
        Assert.True(bed.Controller.playerMarker!.ActiveSelf);
        Near(player.Position, bed.Controller.playerMarker.Node.Position);
        Assert.DoesNotContain(bed.Log.Errors, e => e.Contains("indicator", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each rig has one kind of mistake. The first has its nodes but lists the controller too late;
    /// the second has the right order but names no nodes.
    /// </summary>
    [Fact]
    public void The_content_check_names_a_rig_without_nodes_and_a_controller_listed_after_the_rig()
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Game/Backwards Rig"] = """
                name: Backwards Rig
                components:
                  CameraSystem: { cameraPivot: ./Pivot, cameraTransform: ./Pivot/Camera }
                  CameraController: {}
                children:
                  - name: Pivot
                    children: [ { name: Camera } ]
                """,
            ["Game/Loose Controller"] = """
                name: Loose Controller
                components:
                  CameraController: {}
                  CameraSystem: {}
                """,
        }, typeof(CameraSystem).Assembly);

        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();

        Assert.Contains(errors, e => e.Contains("Backwards Rig: CameraController: list CameraController before CameraSystem", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Loose Controller: CameraSystem: cameraPivot", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Loose Controller: CameraSystem: cameraTransform", StringComparison.Ordinal));
        // One error for the order and two for the missing nodes. The exact count shows that
        // neither rig is also blamed for the other's mistake.
        Assert.Equal(3, errors.Count);
    }
}
