namespace Quorvath.Platform;

/// <summary>How a content member is copied and authored.</summary>
public enum MemberKind
{
    /// <summary>Primitives, enums, strings and structs: copied as they are.</summary>
    Value,
    /// <summary>Scene objects, nodes and components: remapped when inside the copied tree, kept otherwise.</summary>
    SceneReference,
    /// <summary>Shared assets (clips, rig controllers, sounds): always kept.</summary>
    AssetReference,
    /// <summary>[Serializable] plain classes: copied by value.</summary>
    Record,
    /// <summary>List&lt;T&gt; of any of the above.</summary>
    List,
    /// <summary>T[] of any of the above.</summary>
    Array,
}
