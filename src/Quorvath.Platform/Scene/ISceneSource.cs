namespace Quorvath.Platform;

/// <summary>Where scenes come from by name: content files, or scenes built in code (tests, tools).</summary>
public interface ISceneSource
{
    /// <summary>The scene's template root; its children are the scene's root objects.</summary>
    SceneObject? FindScene(string name);
}

/// <summary>Scenes registered in code.</summary>
public sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Func<SceneObject>> _scenes = new(StringComparer.Ordinal);

    public CodeScenes Add(string name, Func<SceneObject> build) { _scenes[name] = build; return this; }

    public SceneObject? FindScene(string name) => _scenes.TryGetValue(name, out var b) ? b() : null;
}
