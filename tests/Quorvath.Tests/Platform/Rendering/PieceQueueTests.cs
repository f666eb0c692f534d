using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Rendering;

namespace Quorvath.Tests.Platform.Rendering;

public class PieceQueueTests
{
    // Ten metres back from the origin, looking along +Z, 50° high, into a 1280×720 target.
    private static readonly RenderCamera View = new(new Vector3(0, 1, -10), Vector3.UnitZ, Vector3.UnitY, 50f, 0.1f, 500f, Color.White, 0f);

    private static PieceQueue Queue(int quality = 2)
    {
        var q = new PieceQueue();
        q.Begin(View, 1280, 720, quality);
        return q;
    }

    private static void Ball(PieceQueue q, Vector3 at, float diameter = 1f) =>
        q.Add(Primitive.Sphere, new Vector3(diameter), Matrix4x4.CreateTranslation(at), Color.White, unlit: false);

    [Fact]
    public void Pieces_out_of_view_are_dropped_and_nearer_ones_get_finer_outlines()
    {
        var q = Queue();
        Ball(q, new Vector3(0, 1, 20));     // far ahead
        Ball(q, new Vector3(0, 1, -7));     // three metres from the eye
        Ball(q, new Vector3(0, 1, -20));    // behind the eye
        Ball(q, new Vector3(40, 1, 0));     // well off to the right
        Ball(q, new Vector3(0, 1, 600));    // past the far plane
        // Its middle is just off the left edge, but it reaches into the view.
        var edge = 10 * MathF.Tan(50f * MathF.PI / 360f) * 1280 / 720;
        Ball(q, new Vector3(-edge - 0.8f, 1, 0), diameter: 2f);

        Assert.Equal(3, q.Count);
        var (far, near) = (q.Items[0], q.Items[1]);
        Assert.True(near.Level > far.Level, $"near {near.Level}, far {far.Level}");
        // A box has one level whatever its size on screen.
        q.Add(Primitive.Box, new Vector3(50), Matrix4x4.CreateTranslation(0, 0, 5), Color.White, false);
        Assert.Equal(0, q.Items[^1].Level);
    }

    [Fact]
    public void A_crowded_frame_is_coarsened_level_by_level_until_it_fits_its_budget()
    {
        long Triangles(PieceQueue q, int coarsen)
        {
            long t = 0;
            foreach (var it in q.Items) t += MeshDetail.Triangles(it.Piece, Math.Max(0, it.Level - coarsen));
            return t;
        }
        foreach (var quality in new[] { 2, 0 })
        {
            var q = Queue(quality);
            for (var i = 0; i < 300; i++) Ball(q, new Vector3(i % 20 * 0.2f - 2, i / 20 * 0.2f, -6), 0.8f);
            var coarsen = q.FitBudget();
            Assert.True(coarsen > 0);
            Assert.True(Triangles(q, coarsen) <= q.Budget, $"quality {quality}: {Triangles(q, coarsen)} over {q.Budget}");
            Assert.True(Triangles(q, coarsen - 1) > q.Budget, "coarsened more than needed");
        }
        Assert.Equal(PieceQueue.TriangleBudget / 2, Queue(0).Budget);

        // What was drawn beside the queue comes off its budget, but a quarter always remains.
        var few = Queue();
        Ball(few, new Vector3(0, 1, 0));
        Assert.Equal(0, few.FitBudget());
        few.TakeFromBudget(10_000);
        Assert.Equal(PieceQueue.TriangleBudget - 10_000, few.Budget);
        few.TakeFromBudget(1_000_000);
        Assert.Equal(PieceQueue.TriangleBudget / 4, few.Budget);
    }
}
