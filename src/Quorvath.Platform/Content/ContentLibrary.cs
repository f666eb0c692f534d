namespace Quorvath.Platform.Content;

/// <summary>Authored content by resource path (placeholder until the loader lands).</summary>
public sealed class ContentLibrary : ISceneSource
{
    public SceneObject? LoadObject(string path) => null;
    public SceneObject? FindScene(string name) => null;
}
