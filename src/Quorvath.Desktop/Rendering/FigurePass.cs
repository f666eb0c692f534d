using System.Numerics;
using Quorvath.Platform.Animation;
using Quorvath.Platform.Rendering;

namespace Quorvath.Desktop.Rendering;

/// <summary>
/// Every enabled <see cref="FigureRenderer"/> on an active object: its skeleton in its rig's pose (the
/// current state blended into the next during a transition), drawn as lit primitive limbs.
/// </summary>
internal sealed class FigurePass : RenderPass
{
    private readonly Pose _pose = new();
    private readonly FigureShapes _shapes = new();

    public override int Order => RenderOrder.Figures;

    private readonly List<FigureRenderer> _figures = new();

    public override void Draw3D(RenderFrame frame)
    {
        var time = (float)frame.Scene.Clock.Time;
        _figures.Clear();
        frame.Scene.FindComponents(_figures);
        foreach (var figure in _figures)
        {
            var rig = figure.ResolveRig();
            if (rig is not null && rig.Controller is not null) rig.SamplePose(_pose);
            else _pose.SetRest();
            var world = figure.Node.WorldMatrix;
            foreach (var s in _shapes.Build(figure, _pose, time)) Draw(frame, s, world);
        }
    }

    private static void Draw(RenderFrame frame, in FigureShape s, in Matrix4x4 world)
    {
        switch (s.Kind)
        {
            case ShapeKind.Capsule:
            {
                var d = 2f * s.RadiusA;
                frame.DrawPrimitive(Primitive.Capsule, new Vector3(d, Vector3.Distance(s.A, s.B) + d, d), Along(s.A, s.B) * world, s.Color);
                break;
            }
            case ShapeKind.Ellipsoid:
                frame.DrawPrimitive(Primitive.Sphere, 2f * s.Size, Placed(s.A, s.Rotation) * world, s.Color);
                break;
            case ShapeKind.Box:
                frame.DrawPrimitive(Primitive.Box, 2f * s.Size, Placed(s.A, s.Rotation) * world, s.Color);
                break;
            default:
            {
                var length = Vector3.Distance(s.A, s.B);
                if (length < 1e-4f) break;
                // The meshes have cones and cylinders; a frustum that narrows well reads as a cone.
                var cone = s.RadiusB < 0.35f * s.RadiusA;
                var d = cone ? 2f * s.RadiusA : s.RadiusA + s.RadiusB;
                frame.DrawPrimitive(cone ? Primitive.Cone : Primitive.Cylinder, new Vector3(d, length, d), Along(s.A, s.B) * world, s.Color);
                break;
            }
        }
    }

    private static Matrix4x4 Placed(Vector3 centre, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);

    /// <summary>Stands a primitive's Y axis on the segment from <paramref name="a"/> to <paramref name="b"/>, centred between them.</summary>
    private static Matrix4x4 Along(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var length = d.Length();
        var rotation = Quaternion.Identity;
        if (length > 1e-6f)
        {
            d /= length;
            var dot = d.Y;
            if (dot < -0.9999f) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            else if (dot < 0.9999f) rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), MathF.Acos(dot));
        }
        return Placed((a + b) * 0.5f, rotation);
    }
}
