/*
 * Builds one finished YAML tree from a node and the files named in its inherits key. ResolveFile
 * is the cached, cycle-checked entry for a whole file; it hands the tree to ResolveAsset or
 * ResolveObject, which call ResolveFile for each base, so resolution runs depth first. Bases are
 * merged in written order into an empty map and the node's own content goes on last, so later
 * values win. The cache, the stack of open files and the error list are shared by the calls on one
 * instance. A problem is added to the error list and resolution goes on with what remains.
 */
namespace Quorvath.Platform.Content;

/// <summary>
/// Resolves <c>inherits:</c> by merging YAML trees: children match by name, components by key, record
/// fields key by key; lists and scalars are replaced; a "-name" entry removes what the base had.
/// </summary>
internal sealed class Inheritance
{
    private readonly Func<string, YMap?> _file;
    private readonly Func<string, bool> _exists;
    private readonly List<ContentError> _errors;
    /// <summary>
    /// Holds finished trees only. Each later caller gets the same YMap instance, so code that
    /// changes a tree must clone it first, as the merge methods do.
    /// </summary>
    private readonly Dictionary<string, YMap> _resolvedFiles = new(StringComparer.Ordinal);
    private readonly Stack<(string Path, SourceMark From)> _stack = new();

    public Inheritance(Func<string, YMap?> file, Func<string, bool> exists, List<ContentError> errors)
    {
        _file = file;
        _exists = exists;
        _errors = errors;
    }

    /// <summary>The file's tree with every inherits applied (at the root and in children).</summary>
    public YMap? ResolveFile(string path, SourceMark from)
    {
        if (_resolvedFiles.TryGetValue(path, out var done)) return done;
        // The stack holds only files still being resolved, so two branches may share a base
        // without it counting as a cycle. Null lets the inheriting node go on without this base.
        foreach (var (p, first) in _stack)
            if (p == path)
            {
                // A Stack lists its newest entry first, so it is reversed: with A open, then B,
                // and B inheriting A, the chain reads A -> B -> A.
                var chain = string.Join(" -> ", _stack.Reverse().Select(s => s.Path).Append(path));
                _errors.Add(new ContentError(from, $"inherits: cycle {chain} (first inherited at {first})"));
                return null;
            }
        var raw = _file(path);
        if (raw is null) return null;
        // Pushed before resolving, since nested calls search the stack. The finally block pops it
        // even after an exception, or the next request for this path would look like a cycle.
        _stack.Push((path, from));
        try
        {
            var resolved = IsAsset(raw) ? ResolveAsset(raw) : ResolveObject(raw);
            _resolvedFiles[path] = resolved;
            return resolved;
        }
        finally { _stack.Pop(); }
    }

    public static bool IsAsset(YMap map) => map.Has("asset");

    /// <summary>
    /// Returns the bases in written order, which is also the merge order. A missing or null
    /// inherits gives an empty list; a bad list item is reported and skipped while the others still
    /// count.
    /// </summary>
    private List<(string Path, SourceMark Mark)> BasesOf(YMap node)
    {
        var list = new List<(string, SourceMark)>();
        switch (node["inherits"])
        {
            case null: break;
            case YScalar { IsNull: true }: break;
            case YScalar s: list.Add((s.Text.Trim(), s.Mark)); break;
            case YSeq q:
                foreach (var item in q.Items)
                    if (item is YScalar si && !si.IsNull) list.Add((si.Text.Trim(), si.Mark));
                    else _errors.Add(new ContentError(item.Mark, "inherits: expected a resource path"));
                break;
            default:
                _errors.Add(new ContentError(node.MarkOf("inherits"), "inherits: expected a resource path or a list of them"));
                break;
        }
        return list;
    }

    /// <summary>
    /// Uses MergeFields alone, so children and overrides have no special meaning in an asset. Bases
    /// {size: 1, tint: red} and {size: 2} under own fields {tint: blue} give size 2, tint blue.
    /// </summary>
    private YMap ResolveAsset(YMap node)
    {
        var acc = new YMap { Mark = node.Mark };
        foreach (var (path, mark) in BasesOf(node))
        {
            var b = ResolveFile(path, mark);
            if (b is null) { ReportMissing(path, mark); continue; }
            if (!IsAsset(b)) { _errors.Add(new ContentError(mark, $"inherits: '{path}' is not an asset file")); continue; }
            acc = MergeFields(acc, b);
        }
        var own = node.Clone();
        own.Remove("inherits");
        return MergeFields(acc, own);
    }

    // A base that exists but cannot be read has reported its own problem; the files inheriting it add nothing.
    private void ReportMissing(string path, SourceMark mark)
    {
        if (!_exists(path)) _errors.Add(new ContentError(mark, $"inherits: there is no content file '{path}'"));
    }

    /// <summary>An object node with its bases merged under it and its children resolved.</summary>
    public YMap ResolveObject(YMap node)
    {
        YMap acc;
        var bases = BasesOf(node);
        if (bases.Count == 0) acc = new YMap { Mark = node.Mark };
        else
        {
            acc = new YMap { Mark = node.Mark };
            foreach (var (path, mark) in bases)
            {
                var b = ResolveFile(path, mark);
                if (b is null) { ReportMissing(path, mark); continue; }
                if (IsAsset(b)) { _errors.Add(new ContentError(mark, $"inherits: '{path}' is an asset file, not an object")); continue; }
                acc = MergeObject(acc, b);
            }
        }
        var own = node.Clone();
        own.Remove("inherits");
        // Children written in this node may inherit too; resolve them before merging.
        if (own["children"] is YSeq kids)
            own.Set("children", new YSeq { Mark = kids.Mark, Items = kids.Items.Select(ResolveChild).ToList() }, own.MarkOf("children"));
        // Needed even when there are no bases and acc is empty: the merge turns null components
        // into empty maps, reports duplicate children and applies overrides.
        return MergeObject(acc, own);
    }

    /// <summary>
    /// Lets through entries that are not maps and names starting with '-', which are removals for
    /// MergeChildren to act on. During ResolveFile the rest are resolved while their file is on the
    /// stack, so a child inheriting its own file is caught as a cycle.
    /// </summary>
    private YNode ResolveChild(YNode child) =>
        child is YMap m && !(m["name"] is YScalar n && n.Text.StartsWith('-')) ? ResolveObject(m) : child;

    /// <summary>
    /// Lays derived over a clone of baseNode, key by key. Components and children have merges of
    /// their own, overrides is carried out and not copied to the result, and another key is
    /// replaced whole even if both sides hold a map.
    /// </summary>
    private YMap MergeObject(YMap baseNode, YMap derived)
    {
        var result = baseNode.Clone();
        foreach (var (key, value) in derived.Entries)
        {
            var keyMark = derived.MarkOf(key);
            switch (key)
            {
                case "components":
                    result.Set(key, MergeComponents(result[key] as YMap, value, keyMark), keyMark);
                    break;
                case "children":
                    result.Set(key, MergeChildren(result[key] as YSeq, value, keyMark), keyMark);
                    break;
                case "overrides":
                    if (value is not YMap ov) { _errors.Add(new ContentError(keyMark, "overrides: expected a mapping of object paths")); break; }
                    foreach (var (path, fragment) in ov.Entries)
                    {
                        if (fragment is not YMap fm) { _errors.Add(new ContentError(ov.MarkOf(path), $"overrides: {path}: expected a mapping")); continue; }
                        // Works on result as it stands now, so it reaches inherited children and
                        // those merged earlier in this loop. A path of only slashes splits to
                        // nothing and is reported below.
                        if (!ApplyAtPath(result, path.Split('/', StringSplitOptions.RemoveEmptyEntries), fm))
                            _errors.Add(new ContentError(ov.MarkOf(path), $"overrides: there is no object '{path}' to override"));
                    }
                    break;
                default:
                    result.Set(key, value, keyMark);
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// Follows the path one name per call and merges the fragment into the object at its end. For
    /// Panel/Title it finds Panel, then calls itself on a clone of Panel with the path Title. node
    /// is changed only after the deeper call succeeds, so a failed override leaves it as it was.
    /// </summary>
    private bool ApplyAtPath(YMap node, string[] path, YMap fragment)
    {
        if (path.Length == 0) return false;
        if (node["children"] is not YSeq kids) return false;
        for (var i = 0; i < kids.Items.Count; i++)
        {
            if (kids.Items[i] is not YMap child || !(child["name"] is YScalar n && n.Text == path[0])) continue;
            // A new list replaces the old one in node, so another tree holding the same YSeq keeps
            // its children unchanged.
            var copy = new YSeq { Mark = kids.Mark, Items = new List<YNode>(kids.Items) };
            if (path.Length == 1) copy.Items[i] = MergeObject(child, ResolveObject(fragment));
            else
            {
                var inner = child.Clone();
                if (!ApplyAtPath(inner, path[1..], fragment)) return false;
                copy.Items[i] = inner;
            }
            node.Set("children", copy, node.MarkOf("children"));
            return true;
        }
        return false;
    }

    private YNode MergeComponents(YMap? baseComps, YNode derived, SourceMark mark)
    {
        if (derived is YScalar { IsNull: true }) return baseComps ?? new YMap { Mark = mark };
        if (derived is not YMap dm)
        {
            _errors.Add(new ContentError(mark, "components: expected a mapping of component names"));
            return baseComps ?? new YMap { Mark = mark };
        }
        var result = baseComps?.Clone() ?? new YMap { Mark = dm.Mark };
        foreach (var (key, value) in dm.Entries)
        {
            var km = dm.MarkOf(key);
            if (key.StartsWith('-'))
            {
                // A removal with nothing to remove yet stays as a marker: the fragment may still be merged
                // onto its base (a child of an inherited tree). The builder reports markers left at the end.
                var name = key[1..];
                if (result.Has(name)) result.Remove(name);
                else result.Set(key, value, km);
                continue;
            }
            var existing = result[key];
            // Two maps merge by field; otherwise the new value takes over. {size: 2} over an
            // inherited {text: Hi} gives both fields, but a null gives an empty map and the
            // inherited fields are gone.
            result.Set(key, existing is YMap em && value is YMap vm ? MergeFields(em, vm) : Normalize(value), km);
        }
        return result;
    }

    // "Component: ~" means a component with default fields.
    private static YNode Normalize(YNode value) => value is YScalar { IsNull: true } ? new YMap { Mark = value.Mark } : value;

    /// <summary>
    /// Inherited children keep their order and new names go to the end. Inherited A, B, C with
    /// written B, D, -A gives B, C, D, where B is merged.
    /// </summary>
    private YNode MergeChildren(YSeq? baseKids, YNode derived, SourceMark mark)
    {
        if (derived is YScalar { IsNull: true }) return baseKids ?? new YSeq { Mark = mark };
        if (derived is not YSeq dq)
        {
            _errors.Add(new ContentError(mark, "children: expected a list of objects"));
            return baseKids ?? new YSeq { Mark = mark };
        }
        var items = baseKids is null ? new List<YNode>() : new List<YNode>(baseKids.Items);
        // Children are found by name through an index: a file with many thousands of children must load in
        // time that grows with its size, not with its square.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        // Run again after a removal, because the items behind it move down. When names repeat, the
        // first one is indexed and is the one merged into.
        void Reindex()
        {
            byName.Clear();
            for (var i = 0; i < items.Count; i++)
                if (items[i] is YMap im && im["name"] is YScalar s) byName.TryAdd(s.Text, i);
        }
        Reindex();
        // Covers the derived list only: a name shared with an inherited child means a merge, while
        // a repeat here is an error and the first entry stands. The '-' is part of the name, so -A
        // followed by A is allowed; it drops the inherited A and adds a fresh one.
        var written = new Dictionary<string, SourceMark>(StringComparer.Ordinal);
        foreach (var child in dq.Items)
        {
            if (child is not YMap cm || cm["name"] is not YScalar { IsNull: false } nameNode)
            {
                items.Add(child); // reported by the builder
                continue;
            }
            var name = nameNode.Text;
            if (!written.TryAdd(name, nameNode.Mark))
            {
                _errors.Add(new ContentError(nameNode.Mark, $"children: '{name}' is written twice in one list (first at line {written[name].Line})"));
                continue;
            }
            if (name.StartsWith('-'))
            {
                var n = name[1..];
                var removed = items.RemoveAll(i => i is YMap im && im["name"] is YScalar s && s.Text == n);
                if (removed == 0) items.Add(cm); // a marker, as for components
                Reindex();
                continue;
            }
            if (byName.TryGetValue(name, out var at) && items[at] is YMap bm) items[at] = MergeObject(bm, cm);
            else
            {
                byName.TryAdd(name, items.Count);
                items.Add(cm);
            }
        }
        return new YSeq { Mark = dq.Mark, Items = items };
    }

    /// <summary>Field maps merge key by key; nested maps (records) merge too; "-field" drops an inherited value.</summary>
    public YMap MergeFields(YMap baseMap, YMap derived)
    {
        var result = baseMap.Clone();
        foreach (var (key, value) in derived.Entries)
        {
            var km = derived.MarkOf(key);
            if (key.StartsWith('-'))
            {
                if (result.Has(key[1..])) result.Remove(key[1..]);
                else result.Set(key, value, km);
                continue;
            }
            // When the base lacks the key, a nested map is set as it stands, so a "-field" inside
            // it remains as a marker for a later merge to act on.
            result.Set(key, result[key] is YMap bm && value is YMap vm ? MergeFields(bm, vm) : value, km);
        }
        return result;
    }
}
