namespace Quorvath.Desktop.Rendering;

/// <summary>GPU resources the passes share: the lit material, the primitive meshes, the screen font.</summary>
public sealed class RenderResources : IDisposable
{
    internal RenderResources()
    {
        Stats = new RenderStats();
        Lit = new LitMaterial(Stats);
        Meshes = new PrimitiveMeshes();
        Font = new UiFont();
    }

    public RenderStats Stats { get; }
    public LitMaterial Lit { get; }
    public PrimitiveMeshes Meshes { get; }
    public UiFont Font { get; }

    /// <summary>Set by the pass that draws UI text, so the toolkit breaks lines as that pass draws them.</summary>
    public Quorvath.Platform.UI.IUiTextMeasurer? TextMeasurer { get; set; }

    public void Dispose()
    {
        Font.Dispose();
        Meshes.Dispose();
        Lit.Dispose();
    }
}
