namespace Quorvath.Desktop.Rendering;

/// <summary>
/// One step of drawing a frame. Each frame the renderer calls every pass's <see cref="Draw3D"/> in
/// <see cref="Order"/> (into the off-screen target, through the scene's camera, lit material ready), then
/// every pass's <see cref="Draw2D"/> in the same order (on the window, in window pixels, over the scaled
/// 3D picture). Add a pass in its own file and register it with one line in <see cref="RenderPasses"/>.
/// </summary>
public interface IRenderPass : IDisposable
{
    /// <summary>Shown in the log when the pass fails.</summary>
    string Name { get; }

    /// <summary>Lower draws first; see <see cref="RenderOrder"/> for the slots.</summary>
    int Order { get; }

    /// <summary>Once, when the window and GPU exist: load meshes, shaders, textures.</summary>
    void Load(RenderResources resources);

    void Draw3D(RenderFrame frame);

    void Draw2D(RenderFrame frame);
}

/// <summary>A pass with nothing to load or free and empty draws; override what you need.</summary>
public abstract class RenderPass : IRenderPass
{
    public virtual string Name => GetType().Name;
    public abstract int Order { get; }
    public virtual void Load(RenderResources resources) { }
    public virtual void Draw3D(RenderFrame frame) { }
    public virtual void Draw2D(RenderFrame frame) { }
    public virtual void Dispose() { }
}

/// <summary>Where passes sit in a frame: opaque world first, blended effects after it, screen layers last.</summary>
public static class RenderOrder
{
    /// <summary>Stage and props: lit primitives.</summary>
    public const int World = 100;
    /// <summary>Animated figures.</summary>
    public const int Figures = 200;
    /// <summary>Particles and trails (blended, after everything opaque).</summary>
    public const int Effects = 300;
    /// <summary>Canvases placed in the world (hubs above fighters), drawn in 2D at their projected points.</summary>
    public const int WorldCanvases = 800;
    /// <summary>Screen canvases and text.</summary>
    public const int Screen = 900;
    /// <summary>Development overlays, on top of everything.</summary>
    public const int Overlay = 1000;
}
