using Quorvath.Platform.Rendering;

namespace Quorvath.Desktop.Rendering;

/// <summary>Every enabled <see cref="ShapeRenderer"/> on an active object, lit: the still ones merged, the rest one by one.</summary>
internal sealed class ShapePass : RenderPass
{
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly StageBatch _batch = new();

    public override int Order => RenderOrder.World;

    public override void Draw3D(RenderFrame frame)
    {
        _shapes.Clear();
        frame.Scene.FindComponents(_shapes);
        _batch.Draw(frame, _shapes);
        foreach (var s in _shapes)
            if (!_batch.Holds(s)) frame.DrawPrimitive(s.Shape, s.Size, s.Node.WorldMatrix, s.Color, s.Unlit);
    }

    public override void Dispose() => _batch.Dispose();
}
