namespace Quorvath.Desktop.Rendering;

/// <summary>
/// What the 3D passes sent to the GPU in the frame being drawn: mesh draw calls (an instanced group is one) and
/// their triangles. On software GL the triangles, not the calls, decide what a frame costs.
/// </summary>
public sealed class RenderStats
{
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void Count(int triangles, int instances = 1)
    {
        DrawCalls++;
        Triangles += (long)triangles * instances;
    }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
    }
}
