namespace Quorvath.Desktop.Rendering;

/// <summary>Every pass the renderer runs. Add yours with one line; its Order, not its place here, decides when it draws.</summary>
public static class RenderPasses
{
    public static IEnumerable<IRenderPass> CreateAll() =>
    [
        new ShapePass(),
        new FigurePass(),
        new TextLabelPass(),
        new ParticlePass(),
        new TrailPass(),
        new UiCanvasPass(),
    ];
}
