namespace Quorvath.Platform;

/// <summary>
/// A public field that is run-time state only: spawned copies start with the constructor's value,
/// and content files cannot set it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeOnlyAttribute : Attribute;

/// <summary>
/// A non-public field or a property that content can set and that spawned copies carry over,
/// as public fields do.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentAttribute : Attribute;

/// <summary>The component type cannot appear twice on one object (content and AddComponent check it).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SingleOnObjectAttribute : Attribute;
