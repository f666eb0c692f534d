using Quorvath.Platform.Rendering;

namespace Quorvath.Desktop.Rendering;

/// <summary>Every enabled <see cref="ShapeRenderer"/> on an active object, lit.</summary>
internal sealed class ShapePass : RenderPass
{
    private readonly List<ShapeRenderer> _shapes = new();

    public override int Order => RenderOrder.World;

    public override void Draw3D(RenderFrame frame)
    {
        _shapes.Clear();
        frame.Scene.FindComponents(_shapes);
        foreach (var s in _shapes) frame.DrawPrimitive(s.Shape, s.Size, s.Node.WorldMatrix, s.Color, s.Unlit);
    }
}
