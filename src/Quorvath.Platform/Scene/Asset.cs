namespace Quorvath.Platform;

/// <summary>
/// Shared data loaded from content (rig controllers, clips, sounds …). Copies of scene objects keep
/// references to assets rather than copying them.
/// </summary>
public abstract class Asset
{
    /// <summary>Resource path the asset was loaded from, or a name given in code.</summary>
    public string Path { get; set; } = "";

    /// <summary>Called once after the content loader has set every field and resolved references.</summary>
    public virtual void AfterLoad() { }

    /// <summary>Problems the content check should report for this asset (each a short sentence).</summary>
    public virtual IEnumerable<string> Validate() => [];

    public override string ToString() => $"{GetType().Name} '{Path}'";
}

/// <summary>
/// A component that can tell the content check what its template is missing (a fighter without forms,
/// a stage without spawn points), so the fault shows at load instead of in the middle of a fight.
/// </summary>
public interface IContentValidated
{
    IEnumerable<string> ValidateContent();
}
