namespace Quorvath.Desktop.Rendering;

/// <summary>GPU resources the passes share: the lit material, the primitive meshes and the frame's list of them, the screen font.</summary>
public sealed class RenderResources : IDisposable
{
    internal RenderResources()
    {
        Stats = new RenderStats();
        Lit = new LitMaterial(Stats);
        Meshes = new PrimitiveMeshes();
        Meshes.BuildAll();
        Draws = new DrawList(Meshes, Lit);
        Font = new UiFont();
    }

    public RenderStats Stats { get; }
    public LitMaterial Lit { get; }
    public PrimitiveMeshes Meshes { get; }
    /// <summary>The frame's lit pieces, drawn together after the opaque passes.</summary>
    public DrawList Draws { get; }
    public UiFont Font { get; }

    /// <summary>Set by the pass that draws UI text, so the toolkit breaks lines as that pass draws them.</summary>
    public Quorvath.Platform.UI.IUiTextMeasurer? TextMeasurer { get; set; }

    public void Dispose()
    {
        Font.Dispose();
        Draws.Dispose();
        Meshes.Dispose();
        Lit.Dispose();
    }
}
