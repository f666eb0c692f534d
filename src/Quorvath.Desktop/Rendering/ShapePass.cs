using Quorvath.Platform.Rendering;

namespace Quorvath.Desktop.Rendering;

/// <summary>Every enabled <see cref="ShapeRenderer"/> on an active object, lit.</summary>
internal sealed class ShapePass : RenderPass
{
    public override int Order => RenderOrder.World;

    public override void Draw3D(RenderFrame frame)
    {
        var objects = frame.Scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is not ShapeRenderer s || !s.Enabled) continue;
                frame.DrawPrimitive(s.Shape, s.Size, o.Node.WorldMatrix, s.Color, s.Unlit);
            }
        }
    }
}
