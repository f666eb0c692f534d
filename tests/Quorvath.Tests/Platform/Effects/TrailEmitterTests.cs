/*
 * Moves an object through the scene frame by frame and checks which points its trail keeps. Spawn
 * creates the trail with a 0.5 second lifetime and 0.1 minimum spacing, and Move shifts it and
 * runs one frame per step. Index 0 is the oldest point and the last index the newest, so the
 * expected positions follow from the step size and frame count.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Effects;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Effects;

public class TrailEmitterTests
{
    private static TrailEmitter Spawn(TestHost t, Action<TrailEmitter>? setup = null)
    {
        var o = new SceneObject("trail");
        var trail = o.AddComponent<TrailEmitter>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        setup?.Invoke(trail);
        return t.Scene.Spawn(o).GetComponent<TrailEmitter>()!;
    }

    /// <summary>
    /// Moves before running the frame, so the first recorded point lies one step away from the
    /// start, not on it.
    /// </summary>
    private static void Move(TestHost t, TrailEmitter trail, Vector3 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.Node.Position += perFrame;
            t.RunFrames(1);
        }
    }

    [Fact]
    public void Records_the_path_oldest_first_and_forgets_points_older_than_its_lifetime()
    {
        using var t = new TestHost();
        var trail = Spawn(t);
        Move(t, trail, new Vector3(0.2f, 0, 0), 10);
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(0.2f, trail.GetPoint(0).Position.X, 4);
        Assert.Equal(2f, trail.GetPoint(9).Position.X, 4);
        Assert.True(trail.GetPoint(0).Age > trail.GetPoint(9).Age);

        // Standing still adds nothing; the old points age out.
        t.RunSeconds(0.4);
        // 24 frames later the newest point is 24 frames old and each earlier one a frame older.
        // Only those under 30 frames, half a second, remain: ages 24 to 29, six points.
        Assert.Equal(6, trail.PointCount);
        Assert.Equal(2f, trail.GetPoint(5).Position.X, 4);
        t.RunSeconds(0.2);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Small_moves_are_merged_and_max_points_drops_the_oldest()
    {
        using var t = new TestHost();
        var trail = Spawn(t, tr => { tr.MaxPoints = 4; tr.Lifetime = 10; });
        Move(t, trail, new Vector3(0.03f, 0, 0), 9);
        // 0.27 travelled in steps of 0.03 with a 0.1 minimum spacing: points at 0.03, 0.15, 0.27 (about).
        Assert.Equal(3, trail.PointCount);
        Move(t, trail, new Vector3(1, 0, 0), 5);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(trail.Node.Position.X, trail.GetPoint(3).Position.X, 4);
        // The last four points are one unit apart, so the oldest kept is three behind the newest.
        Assert.Equal(trail.Node.Position.X - 3, trail.GetPoint(0).Position.X, 4);
    }

    [Fact]
    public void Clear_starts_the_trail_again_from_where_the_object_is()
    {
        using var t = new TestHost();
        var trail = Spawn(t);
        Move(t, trail, new Vector3(0.5f, 0, 0), 6);
        trail.Node.Position = new Vector3(-20, 0, 0);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // The jump happened before Clear, so the new trail begins at -20 with no segment back to
        // the old path.
        t.RunFrames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(-20, 0, 0), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Not_emitting_only_fades_and_switching_the_object_off_forgets_the_trail()
    {
        using var t = new TestHost();
        var trail = Spawn(t);
        Move(t, trail, new Vector3(0.5f, 0, 0), 4);
        trail.Emitting = false;
        Move(t, trail, new Vector3(0.5f, 0, 0), 4);
        // The oldest point is only about 0.12 seconds old, so none has faded yet, and the four
        // later moves added none.
        Assert.Equal(4, trail.PointCount);

        trail.Emitting = true;
        trail.Object.SetActive(false);
        Assert.Equal(0, trail.PointCount);
        Assert.DoesNotContain(trail, t.Scene.GetSystem<EffectSystem>().Trails);
        trail.Object.SetActive(true);
        Move(t, trail, new Vector3(0.5f, 0, 0), 2);
        // Just the two new moves count; the four earlier points do not return on reactivation.
        Assert.Equal(2, trail.PointCount);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_over_the_lifetime()
    {
        // Never spawned: width and colour depend only on the settings and the age passed in.
        var trail = new SceneObject().AddComponent<TrailEmitter>();
        trail.Lifetime = 2;
        trail.StartWidth = 1;
        trail.EndWidth = 0;
        trail.StartColor = Color.White;
        trail.EndColor = Color.Clear;
        Assert.Equal(0.5f, trail.WidthAt(1));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), trail.ColorAt(1));
        // Age 5 is past the lifetime of 2, so the result stays at the end width; carrying the line
        // on would give -1.5.
        Assert.Equal(0f, trail.WidthAt(5));
    }
}
