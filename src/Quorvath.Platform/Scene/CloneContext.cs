/*
 * Copies a tree in two passes that share one CloneContext. CloneTree first builds every object and
 * a fresh component for each one it keeps, entering each original with its copy in the map. Clone
 * then fills the component fields through the type model, which uses the context to remap
 * references. The passes can't be merged, because a field may point to an object or component that
 * comes later in the tree and would not be in the map yet.
 */
namespace Quorvath.Platform;

/// <summary>
/// One copy of an object tree: references into the tree are remapped to the copies, references
/// outside it are kept, records are copied by value.
/// </summary>
public sealed class CloneContext
{
    /// <summary>
    /// Keyed by identity, so two records that compare equal still get a copy each.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    public T? MapReference<T>(T? value) where T : class
    {
        if (value is null) return null;
        // Nodes are never entered in the map, so a node is looked up through its object and
        // answered with the copied object's node.
        if (value is SceneNode n)
            return _map.TryGetValue(n.Object, out var o) ? (T)(object)((SceneObject)o).Node : value;
        return _map.TryGetValue(value, out var copy) ? (T)copy : value;
    }

    public T? CopyRecord<T>(T? value) where T : class
    {
        if (value is null) return null;
        if (_map.TryGetValue(value, out var done)) return (T)done;
        var model = TypeModel.Of(value.GetType());
        var copy = model.Create();
        // Entered before the fields are filled, so a record met again on the way resolves to this
        // copy. With A pointing to B and B back to A, the second visit to A returns its copy
        // instead of recursing without end.
        _map[value] = copy;
        model.CopyInto(value, copy, this);
        return (T)copy;
    }

    /// <summary>
    /// Elements are carried over as they are, so any reference-type element stays shared with the
    /// source list.
    /// </summary>
    public List<T>? CopyList<T>(List<T>? list) => list is null ? null : new List<T>(list);

    public List<T?>? MapReferenceList<T>(List<T?>? list) where T : class
    {
        if (list is null) return null;
        var copy = new List<T?>(list.Count);
        foreach (var item in list) copy.Add(MapReference(item));
        return copy;
    }

    public List<T?>? CopyRecordList<T>(List<T?>? list) where T : class
    {
        if (list is null) return null;
        var copy = new List<T?>(list.Count);
        foreach (var item in list) copy.Add(CopyRecord(item));
        return copy;
    }

    public T[]? CopyArray<T>(T[]? array) => array is null ? null : (T[])array.Clone();

    public T?[]? MapReferenceArray<T>(T?[]? array) where T : class
    {
        if (array is null) return null;
        var copy = new T?[array.Length];
        for (var i = 0; i < array.Length; i++) copy[i] = MapReference(array[i]);
        return copy;
    }

    public T?[]? CopyRecordArray<T>(T?[]? array) where T : class
    {
        if (array is null) return null;
        var copy = new T?[array.Length];
        for (var i = 0; i < array.Length; i++) copy[i] = CopyRecord(array[i]);
        return copy;
    }
}

/// <summary>Deep copies of object trees, following the template model.</summary>
public static class ObjectCloner
{
    /// <summary>Copies <paramref name="original"/> and its descendants; the copy is detached (no scene yet).</summary>
    public static SceneObject Clone(SceneObject original) => Clone(original, out _);

    /// <summary>Copies as <see cref="Clone(SceneObject)"/>; <paramref name="map"/> gives the copy of each object and component.</summary>
    public static SceneObject Clone(SceneObject original, out CloneContext map)
    {
        var ctx = map = new CloneContext();
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(original, ctx, pairs);
        foreach (var (from, to) in pairs)
        {
            ComponentTypeInfo.Get(from.GetType()).Model.CopyInto(from, to, ctx);
            // The copy has no host yet, so the setter changes the flag without running activation
            // hooks.
            to.Enabled = from.Enabled;
        }
        return root;
    }

    /// <summary>A copy of a record (a [Serializable] plain class) by value.</summary>
    public static T CopyRecord<T>(T record) where T : class => new CloneContext().CopyRecord(record)!;

    private static SceneObject CloneTree(SceneObject original, CloneContext ctx, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            SourcePath = original.SourcePath,
        };
        copy.SetActiveSilently(original.ActiveSelf);
        copy.Node.CopyLocalFrom(original.Node);
        ctx.Add(original, copy);
        foreach (var c in original.ComponentList)
        {
            // A skipped component has no map entry, so copied fields that refer to it keep the
            // original reference.
            if (c.Removed || c.PendingRemoval) continue;
            var cc = ComponentTypeInfo.Get(c.GetType()).Create();
            copy.AttachComponent(cc);
            ctx.Add(c, cc);
            pairs.Add((c, cc));
        }
        foreach (var child in original.Node.Children)
        {
            // Only children are tested here; a root passed to Clone is copied even while it awaits
            // destruction.
            if (child.Object.PendingDestroy) continue;
            var cc = CloneTree(child.Object, ctx, pairs);
            cc.Node.AttachChildUnchecked(copy.Node);
        }
        return copy;
    }
}
