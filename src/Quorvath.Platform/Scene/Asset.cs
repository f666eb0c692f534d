namespace Quorvath.Platform;

/// <summary>
/// Shared data loaded from content (rig controllers, clips, sounds …). Copies of scene objects keep
/// references to assets rather than copying them.
/// </summary>
public abstract class Asset
{
    /// <summary>Resource path the asset was loaded from, or a name given in code.</summary>
    public string Path { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} '{Path}'";
}
