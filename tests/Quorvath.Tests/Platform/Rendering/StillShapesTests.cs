using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Rendering;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Rendering;

public class StillShapesTests
{
    [Fact]
    public void A_shape_is_merged_once_it_has_held_still_and_leaves_when_it_moves_to_come_back_only_after_twice_as_long()
    {
        using var t = new TestHost();
        ShapeRenderer Shape(string name)
        {
            var o = t.Scene.CreateObject(name);
            return o.AddComponent<ShapeRenderer>();
        }
        var rock = Shape("Rock");
        var dancer = Shape("Dancer");
        var shapes = new List<ShapeRenderer> { rock, dancer };
        var still = new StillShapes();
        int Frames(int n, Action? each = null)
        {
            var changes = 0;
            for (var i = 0; i < n; i++)
            {
                each?.Invoke();
                if (still.Observe(shapes)) changes++;
            }
            return changes;
        }
        void Dance() => dancer.Node.Position += Vector3.UnitX;

        Assert.Equal(0, Frames(StillShapes.StillFrames - 1, Dance));
        Assert.False(still.Holds(rock));
        Assert.Equal(1, Frames(1, Dance));
        Assert.True(still.Holds(rock));
        Assert.False(still.Holds(dancer));
        Assert.Equal([rock], still.Merged);

        // A change of colour counts as much as a move; the rock leaves at once.
        rock.Color = Color.Black;
        Assert.Equal(1, Frames(1, Dance));
        Assert.False(still.Holds(rock));
        Assert.Equal(0, Frames(2 * StillShapes.StillFrames - 1, Dance));
        Assert.Equal(1, Frames(1, Dance));
        Assert.True(still.Holds(rock));
        // The dancer stops and joins in its turn.
        Assert.Equal(1, Frames(StillShapes.StillFrames));
        Assert.True(still.Holds(dancer));

        // A merged shape that is gone (destroyed, or its object switched off) is taken out.
        shapes.Remove(dancer);
        Assert.Equal(1, Frames(1));
        Assert.Equal([rock], still.Merged);
    }
}
