namespace Quorvath.Platform;

/// <summary>An exception the engine caught at a component boundary; logged as an error, and the frame went on.</summary>
public sealed record EngineFault(string ObjectPath, string ComponentType, string Hook, Exception Exception)
{
    /// <summary>Faults of one kind are logged in full once, then counted: the same hook of the same type throwing the same exception.</summary>
    public string Kind => $"{ComponentType}.{Hook}: {Exception.GetType().Name}";

    /// <summary>The one source that failed.</summary>
    public string Where => $"{ObjectPath}: {ComponentType}";

    public override string ToString() => $"{ObjectPath}: {ComponentType}.{Hook}: {Exception.GetType().Name}: {Exception.Message}";
}
