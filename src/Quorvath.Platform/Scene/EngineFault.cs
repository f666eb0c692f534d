namespace Quorvath.Platform;

/// <summary>An exception the engine caught at a component boundary; logged as an error, and the frame went on.</summary>
public sealed record EngineFault(string ObjectPath, string ComponentType, string Hook, Exception Exception)
{
    public override string ToString() => $"{ObjectPath}: {ComponentType}.{Hook}: {Exception.GetType().Name}: {Exception.Message}";
}
