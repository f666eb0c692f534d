using System.Numerics;
using System.Reflection;

namespace Quorvath.Platform.Content;

/// <summary>
/// Authored content by resource path: object templates, scenes and assets loaded from YAML files, with
/// inheritance and references resolved. Templates are loaded once and shared; spawning copies them.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string ScenesFolder = "Scenes";

    private readonly IContentSource _source;
    private readonly TypeRegistry _types;
    private readonly HashSet<string> _paths;
    private readonly Dictionary<string, YMap?> _raw = new(StringComparer.Ordinal);
    private string? _digest;
    private readonly Dictionary<string, SceneObject?> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset?> _assets = new(StringComparer.Ordinal);
    private readonly List<ContentError> _errors = new();
    private readonly Inheritance _inheritance;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, object> _componentMarks = new();
    // Which file was being built when each error (by index) was met, so that a base's problem is shown once.
    private readonly Dictionary<int, string> _errorOrigins = new();

    public ContentLibrary(IContentSource source, IEnumerable<Assembly> assemblies)
    {
        _source = source;
        _types = new TypeRegistry(assemblies);
        _paths = new HashSet<string>(source.Paths, StringComparer.Ordinal);
        _inheritance = new Inheritance(ReadRaw, _paths.Contains, _errors);
    }

    /// <summary>Content in a folder on disk; component and asset types come from <paramref name="assemblies"/> (the engine's are always included).</summary>
    public static ContentLibrary Open(string root, params Assembly[] assemblies) => new(new FolderContentSource(root), assemblies);

    /// <summary>Content held in memory (tests): resource path → YAML text.</summary>
    public static ContentLibrary FromFiles(IReadOnlyDictionary<string, string> files, params Assembly[] assemblies) =>
        new(new MemoryContentSource(files), assemblies);

    public IContentSource Source => _source;

    /// <summary>Every resource path, in ordinal order.</summary>
    public IReadOnlyList<string> Paths => _source.Paths;

    /// <summary>Every problem met so far.</summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    public bool Exists(string path) => _paths.Contains(FilePart(path));

    /// <summary>Full path of a non-YAML file (sound, font) at a resource path.</summary>
    public string? FindFile(string path, params string[] extensions) => _source.FindFile(path, extensions);

    // ---- lookups ----------------------------------------------------------------------------------------

    /// <summary>The template at <paramref name="path"/> ("UI/UI-Player-Hub", or "Characters/Deru#Base/Model" for an object inside it).</summary>
    public SceneObject? LoadObject(string path)
    {
        var file = FilePart(path);
        var root = LoadObjectFile(file, allowAbstract: false);
        if (root is null) return null;
        var sub = SubPart(path);
        if (sub is null) return root;
        var found = root.FindChild(sub);
        if (found is null) Log.Error($"Content: '{file}' has no object '{sub}'.");
        return found;
    }

    /// <summary>
    /// An asset, a template, its node, or the first component of type <typeparamref name="T"/> on a template's root.
    /// Null (and an error line) when there is nothing of that type at the path.
    /// </summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type)) return LoadAsset(path, type);
        if (!Exists(path)) { ReportMissing(path); return null; }
        var obj = LoadObject(path);
        if (obj is null) return null;
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(SceneNode)) return obj.Node;
        var c = obj.GetComponent(type);
        if (c is null) Log.Error($"Content: '{path}' has no {type.Name}.");
        return c;
    }

    public Asset? LoadAsset(string path, Type? expected = null)
    {
        Asset? asset;
        if (!_paths.Contains(path))
        {
            asset = LoadSoundFile(path, out var problem);
            if (asset is null) { if (problem is not null) Log.Error("Content: " + problem); else ReportMissing(path); return null; }
        }
        else if (!_assets.TryGetValue(path, out asset))
        {
            asset = BuildAssetFile(path);
        }
        if (asset is not null && expected is not null && !expected.IsInstanceOfType(asset))
        {
            Log.Error($"Content: '{path}' is a {asset.GetType().Name}, not a {expected.Name}.");
            return null;
        }
        return asset;
    }

    /// <summary>
    /// Everything of type <typeparamref name="T"/> in a folder and its subfolders, in resource order (ordinal by
    /// path). Abstract bases are skipped; files that hold something else are skipped silently.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var results = new List<T>();
        foreach (var p in _source.Paths)
        {
            if (!p.StartsWith(prefix, StringComparison.Ordinal) || IsAbstract(p)) continue;
            var raw = ReadRaw(p);
            if (raw is null) continue;
            if (Inheritance.IsAsset(raw))
            {
                if (!typeof(Asset).IsAssignableFrom(typeof(T))) continue;
                if (LoadAsset(p) is T a) results.Add(a);
                continue;
            }
            if (typeof(Asset).IsAssignableFrom(typeof(T))) continue;
            var obj = LoadObjectFile(p, allowAbstract: false);
            if (obj is null) continue;
            if (obj is T o) results.Add(o);
            else if (typeof(T) == typeof(SceneNode)) results.Add((T)(object)obj.Node);
            else if (obj.GetComponent<T>() is { } c) results.Add(c);
        }
        return results;
    }

    /// <summary>The scene named <paramref name="name"/> (the file Scenes/NAME).</summary>
    public SceneObject? FindScene(string name)
    {
        var path = ScenesFolder + "/" + name;
        if (!_paths.Contains(path)) return null;
        return LoadObjectFile(path, allowAbstract: false);
    }

    /// <summary>Whether there is a scene of that name, without building it (a menu asking where it may lead).</summary>
    public bool HasScene(string name)
    {
        var path = ScenesFolder + "/" + name;
        return _paths.Contains(path) && !IsAbstract(path);
    }

    /// <summary>Names of every scene (abstract bases excluded).</summary>
    public IEnumerable<string> SceneNames => _source.Paths
        .Where(p => p.StartsWith(ScenesFolder + "/", StringComparison.Ordinal) && !IsAbstract(p))
        .Select(p => p[(ScenesFolder.Length + 1)..]);

    /// <summary>Loads every file, runs each template's and asset's own checks, and returns every problem found.</summary>
    public IReadOnlyList<ContentError> CheckAll()
    {
        ParseAll();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in _source.Paths)
        {
            var raw = ReadRaw(p);
            if (raw is null) continue;
            if (Inheritance.IsAsset(raw))
            {
                if (IsAbstract(p)) { _inheritance.ResolveFile(p, new SourceMark(Display(p), 0)); continue; }
                var asset = LoadAsset(p);
                if (asset is null) continue;
                foreach (var problem in SafeValidate(asset.Validate))
                    _errors.Add(new ContentError(new SourceMark(Display(p), raw.Mark.Line), $"{asset.GetType().Name}: {problem}"));
                continue;
            }
            var obj = LoadObjectFile(p, allowAbstract: true);
            if (obj is null || IsAbstract(p)) continue;
            ValidateTree(obj, obj.Name);
            // Templates are found by name (fighters by the player, drops and profiles in lists), so two files
            // must not give theirs the same one. Scenes are named by their files, which cannot collide.
            if (p.StartsWith(ScenesFolder + "/", StringComparison.Ordinal)) continue;
            if (names.TryGetValue(obj.Name, out var first))
                _errors.Add(new ContentError(raw.Has("name") ? raw.MarkOf("name") : new SourceMark(Display(p), 1),
                    $"name '{obj.Name}' is already the name of {Display(first)} (each file's object needs a name of its own)"));
            else names[obj.Name] = p;
        }
        return WithoutRepeatsOfBaseProblems().OrderBy(e => e.Mark.File, StringComparer.Ordinal).ThenBy(e => e.Mark.Line).ToList();
    }

    // A problem written in a base file is met again in every file that inherits it; it is shown once, as the
    // base's own, where it can be fixed. Problems that appear only in an inheriting file stay.
    private IEnumerable<ContentError> WithoutRepeatsOfBaseProblems()
    {
        var own = new HashSet<SourceMark>();
        for (var i = 0; i < _errors.Count; i++)
            if (!_errorOrigins.TryGetValue(i, out var origin) || origin == _errors[i].Mark.File) own.Add(_errors[i].Mark);
        var seen = new HashSet<ContentError>();
        for (var i = 0; i < _errors.Count; i++)
        {
            var e = _errors[i];
            var inherited = _errorOrigins.TryGetValue(i, out var origin) && origin != e.Mark.File;
            if (inherited && own.Contains(e.Mark)) continue;
            // "X could not be loaded" only repeats X's own problems, which the list has.
            if (e.FollowsFrom) continue;
            if (seen.Add(e)) yield return e;
        }
    }

    private void ValidateTree(SceneObject o, string where)
    {
        foreach (var c in o.Components)
            if (c is IContentValidated v)
                foreach (var problem in SafeValidate(v.ValidateContent))
                    _errors.Add(new ContentError(MarkOf(c), $"{where}: {c.GetType().Name}: {problem}"));
        foreach (var child in o.Node.Children) ValidateTree(child.Object, where + "/" + child.Object.Name);
    }

    /// <summary>Prepares the copy routines of every component type of the templates loaded so far (see <see cref="TypeModel.PrepareCopy"/>).</summary>
    public void PrepareCopies()
    {
        var types = new HashSet<Type>();
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components) types.Add(c.GetType());
            foreach (var child in o.Node.Children) Walk(child.Object);
        }
        foreach (var root in _objects.Values) if (root is not null) Walk(root);
        foreach (var t in types) TypeModel.Of(t).PrepareCopy();
    }

    /// <summary>Where a template's component was written (for checks that run after loading).</summary>
    public SourceMark MarkOf(Component c) => _componentMarks.TryGetValue(c, out var m) ? (SourceMark)m : new SourceMark(c.Object.SourcePath ?? c.Object.Name, 0);

    private static IEnumerable<string> SafeValidate(Func<IEnumerable<string>> validate)
    {
        try { return validate().ToList(); }
        catch (Exception e) { return [$"its check failed: {e.GetType().Name}: {e.Message}"]; }
    }

    /// <summary>Throws a <see cref="ContentException"/> when <see cref="CheckAll"/> finds problems (start-up).</summary>
    public void EnsureValid()
    {
        var errors = CheckAll();
        if (errors.Count > 0) throw new ContentException(errors);
    }

    // ---- building ---------------------------------------------------------------------------------------

    private static string FilePart(string path) { var i = path.IndexOf('#'); return i < 0 ? path : path[..i]; }
    private static string? SubPart(string path) { var i = path.IndexOf('#'); return i < 0 || i == path.Length - 1 ? null : path[(i + 1)..]; }
    private static bool IsAbstract(string path) => path[(path.LastIndexOf('/') + 1)..].StartsWith('^');
    private string Display(string path) => _source.DisplayName(path);

    private void ReportMissing(string path)
    {
        if (_reportedMissing.Add(path)) Log.Error($"Content: there is no content file '{path}'.");
    }

    /// <summary>Largest content file read; shipped files are a few kilobytes, so this only stops runaway input.</summary>
    public const long MaxFileBytes = 8L << 20;

    private YMap? ReadRaw(string path)
    {
        if (_raw.TryGetValue(path, out var cached)) return cached;
        var map = ParseOne(path, _errors);
        _raw[path] = map;
        return map;
    }

    // Reads and parses one file into its own error list; safe to run for many files at once.
    private YMap? ParseOne(string path, List<ContentError> errors)
    {
        if (!_paths.Contains(path)) return null;
        var mark = new SourceMark(Display(path), 1);
        string text;
        try
        {
            if (_source.Length(path) is var length && length > MaxFileBytes)
            {
                errors.Add(new ContentError(mark, FormattableString.Invariant($"the file is {length / 1048576.0:0.0} MB; a content file may be at most {MaxFileBytes >> 20} MB")));
                return null;
            }
            text = _source.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(mark, $"the file cannot be read: {FileProblem.Describe(e)}"));
            return null;
        }
        var parsed = YamlReader.Parse(text, mark.File, errors);
        if (parsed is YMap m) return m;
        if (parsed is not null) errors.Add(new ContentError(parsed.Mark, "a content file must be a mapping (name:, components:, … or asset:)"));
        return null;
    }

    /// <summary>Reads and parses every file not read yet, on all cores; their problems join <see cref="Errors"/> in path order.</summary>
    public void ParseAll()
    {
        var paths = _source.Paths.Where(p => !_raw.ContainsKey(p)).ToArray();
        var maps = new YMap?[paths.Length];
        var errors = new List<ContentError>[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            errors[i] = new List<ContentError>();
            maps[i] = ParseOne(paths[i], errors[i]);
        });
        for (var i = 0; i < paths.Length; i++)
        {
            _raw[paths[i]] = maps[i];
            _errors.AddRange(errors[i]);
        }
    }

    /// <summary>
    /// A digest of every content file (paths and texts, line endings aside), 16 hexadecimal digits: two libraries
    /// with the same digest hold the same content, so a recorded run replays on it and a passed check holds.
    /// It reads the files itself and touches nothing else, so it may be taken while <see cref="ParseAll"/> runs.
    /// </summary>
    public string Digest => _digest ??= ComputeDigest();

    private string ComputeDigest()
    {
        var paths = _source.Paths;
        var texts = new string[paths.Count];
        Parallel.For(0, paths.Count, i =>
        {
            try
            {
                // A file too big to be content is known by its size alone.
                var length = _source.Length(paths[i]);
                texts[i] = length <= MaxFileBytes ? _source.ReadText(paths[i]).ReplaceLineEndings("\n") : "\u0001" + length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { texts[i] = "\u0001unreadable"; }
        });
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        for (var i = 0; i < paths.Count; i++)
        {
            // Each part ends in a zero, so moving text from one file's end to the next file's name changes the digest.
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(paths[i] + "\0" + texts[i] + "\0"));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 8));
    }

    private SceneObject? LoadObjectFile(string path, bool allowAbstract)
    {
        if (_objects.TryGetValue(path, out var cached)) return cached;
        if (!_paths.Contains(path)) { ReportMissing(path); return null; }
        if (IsAbstract(path) && !allowAbstract)
        {
            Log.Error($"Content: '{path}' is an abstract base; only files that inherit it can be used.");
            return null;
        }
        var errorsBefore = _errors.Count;
        var resolved = _inheritance.ResolveFile(path, new SourceMark(Display(path), 1));
        if (resolved is null) { _objects[path] = null; return Failed(path, errorsBefore); }
        if (Inheritance.IsAsset(resolved))
        {
            Log.Error($"Content: '{path}' is an asset, not an object.");
            _objects[path] = null;
            return null;
        }
        var pending = new List<PendingReference>();
        var reader = new ValueReader((msg, node) => _errors.Add(new ContentError(node.Mark, msg)), pending.Add);
        var root = BuildObject(resolved, reader, RootName(path), isRoot: true, where: null);
        root.SourcePath = path;
        // Cached before references are followed, so files that refer to each other load.
        _objects[path] = root;
        ResolveReferences(pending, root, reader);
        if (_errors.Count > errorsBefore)
        {
            _objects[path] = null;
            return Failed(path, errorsBefore);
        }
        return root;
    }

    private SceneObject? Failed(string path, int errorsBefore)
    {
        // Errors met while building this file (not those of files it loaded on the way, which claimed theirs).
        for (var i = errorsBefore; i < _errors.Count; i++) _errorOrigins.TryAdd(i, Display(path));
        foreach (var e in _errors.Skip(errorsBefore).Take(5)) Log.Error("Content: " + e);
        return null;
    }

    /// <summary>
    /// A file's object is named by its own <c>name:</c>, else by its file name; never by a base's name, which
    /// would give every file that forgets its name the same one.
    /// </summary>
    private string RootName(string path)
    {
        var fileName = path[(path.LastIndexOf('/') + 1)..];
        if (ReadRaw(path) is not { } own || own["name"] is not { } written) return fileName;
        if (written is YScalar { IsNull: false } n && n.Text.Trim().Length > 0) return n.Text;
        _errors.Add(new ContentError(written.Mark, "name: expected a name (leave name: out to use the file name)"));
        return fileName;
    }

    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];

    private SceneObject BuildObject(YMap m, ValueReader reader, string defaultName, bool isRoot, string? where)
    {
        var name = isRoot ? defaultName : m["name"] is YScalar { IsNull: false } n ? n.Text : defaultName;
        var obj = new SceneObject(name);
        var here = where is null ? name : where + "/" + name;
        void Error(string msg, YNode node) => _errors.Add(new ContentError(node.Mark, $"{here}: {msg}"));

        foreach (var (key, value) in m.Entries)
        {
            if (!ObjectKeys.Contains(key))
            {
                _errors.Add(new ContentError(m.MarkOf(key), $"{here}: unknown key '{key}' (objects have {string.Join(", ", ObjectKeys)}; an asset file starts with 'asset:')"));
                continue;
            }
            switch (key)
            {
                case "tag":
                    if (value is YScalar { IsNull: false } t) obj.Tag = t.Text; else Error("tag: expected a name", value);
                    break;
                case "layer":
                    if (value is YScalar l && int.TryParse(l.Text, out var layer) && layer is >= 0 and < 32) obj.Layer = layer;
                    else Error("layer: expected a whole number from 0 to 31", value);
                    break;
                case "active":
                    if (value is YScalar { Text: "true" or "false" } a) obj.SetActiveSilently(a.Text == "true");
                    else Error("active: expected true or false", value);
                    break;
                case "position":
                    if (reader.TryReadPlain(typeof(Vector3), value, here + ": position", obj, out var p)) obj.Node.LocalPosition = (Vector3)p!;
                    break;
                case "rotation":
                    if (reader.TryReadPlain(typeof(Vector3), value, here + ": rotation", obj, out var r)) obj.Node.LocalEulerAngles = (Vector3)r!;
                    break;
                case "scale":
                    if (reader.TryReadPlain(typeof(Vector3), value, here + ": scale", obj, out var s)) obj.Node.LocalScale = (Vector3)s!;
                    break;
                case "components":
                    if (value is YMap comps) BuildComponents(obj, comps, reader, here);
                    else if (value is not YScalar { IsNull: true }) Error("components: expected a mapping of component names", value);
                    break;
                case "children":
                    if (value is YSeq kids)
                    {
                        foreach (var k in kids.Items)
                        {
                            if (k is not YMap km || km["name"] is not YScalar { IsNull: false } kn)
                            {
                                _errors.Add(new ContentError(k.Mark, $"{here}: children: each child needs a name"));
                                continue;
                            }
                            if (kn.Text.StartsWith('-'))
                            {
                                _errors.Add(new ContentError(kn.Mark, $"{here}: children: '{kn.Text[1..]}' cannot be removed: the base has no such child"));
                                continue;
                            }
                            var child = BuildObject(km, reader, kn.Text, isRoot: false, here);
                            child.Node.AttachChildUnchecked(obj.Node);
                        }
                    }
                    else if (value is not YScalar { IsNull: true }) Error("children: expected a list of objects", value);
                    break;
            }
        }
        return obj;
    }

    private void BuildComponents(SceneObject obj, YMap comps, ValueReader reader, string here)
    {
        foreach (var (key, value) in comps.Entries)
        {
            var mark = comps.MarkOf(key);
            if (key.StartsWith('-'))
            {
                _errors.Add(new ContentError(mark, $"{here}: components: '{key[1..]}' cannot be removed: the base has no such component"));
                continue;
            }
            var typeName = key.Contains('#') ? key[..key.IndexOf('#')] : key;
            var type = _types.Component(typeName, out var problem);
            if (type is null) { _errors.Add(new ContentError(mark, $"{here}: {problem}")); continue; }
            var info = ComponentTypeInfo.Get(type);
            if (!info.Model.CanCreate) { _errors.Add(new ContentError(mark, $"{here}: {typeName} has no parameterless constructor")); continue; }
            if (info.SingleOnObject && obj.GetComponent(type) is not null)
            {
                _errors.Add(new ContentError(mark, $"{here}: {typeName} can only appear once on an object"));
                continue;
            }
            var c = info.Create();
            obj.AttachComponent(c);
            _componentMarks.AddOrUpdate(c, mark);
            if (value is YScalar { IsNull: true }) continue;
            if (value is not YMap fields) { _errors.Add(new ContentError(value.Mark, $"{here}: {key}: expected a mapping of fields")); continue; }
            if (fields["enabled"] is { } en && info.Model.Find("enabled") is null)
            {
                if (en is YScalar { Text: "true" or "false" } es) c.Enabled = es.Text == "true";
                else _errors.Add(new ContentError(en.Mark, $"{here}: {key}: enabled: expected true or false"));
                fields = fields.Clone();
                fields.Remove("enabled");
            }
            reader.ApplyFields(c, fields, $"{here}: {key}", obj);
        }
    }

    private Asset? BuildAssetFile(string path)
    {
        var errorsBefore = _errors.Count;
        var resolved = _inheritance.ResolveFile(path, new SourceMark(Display(path), 1));
        if (resolved is null || !Inheritance.IsAsset(resolved))
        {
            if (resolved is not null) Log.Error($"Content: '{path}' is an object, not an asset.");
            _assets[path] = null;
            return null;
        }
        var typeNode = resolved["asset"] as YScalar;
        var type = typeNode is null ? null : _types.Asset(typeNode.Text, out var problem) is { } t ? t : null;
        if (type is null)
        {
            _types.Asset(typeNode?.Text ?? "", out var why);
            _errors.Add(new ContentError(resolved.MarkOf("asset"), $"asset: {why}"));
            _assets[path] = null;
            return null;
        }
        var model = TypeModel.Of(type);
        if (!model.CanCreate)
        {
            _errors.Add(new ContentError(resolved.MarkOf("asset"), $"asset: {type.Name} has no parameterless constructor"));
            _assets[path] = null;
            return null;
        }
        var asset = (Asset)model.Create();
        asset.Path = path;
        _assets[path] = asset;
        var fields = resolved.Clone();
        fields.Remove("asset");
        var pending = new List<PendingReference>();
        var reader = new ValueReader((msg, node) => _errors.Add(new ContentError(node.Mark, msg)), pending.Add);
        var owner = new SceneObject(path);
        reader.ApplyFields(asset, fields, type.Name, owner);
        ResolveReferences(pending, null, reader);
        if (_errors.Count == errorsBefore)
        {
            try { asset.AfterLoad(); }
            catch (Exception e) { _errors.Add(new ContentError(resolved.Mark, $"{type.Name}: {e.Message}")); }
        }
        if (_errors.Count > errorsBefore)
        {
            _assets[path] = null;
            foreach (var e in _errors.Skip(errorsBefore).Take(5)) Log.Error("Content: " + e);
            return null;
        }
        return asset;
    }

    private static readonly string[] SoundExtensions = [".wav", ".ogg"];

    /// <summary>A WAV or OGG file dropped into the content folder, as a clip; null (with a problem when it is broken) otherwise.</summary>
    private Asset? LoadSoundFile(string path, out string? problem)
    {
        problem = null;
        if (_assets.TryGetValue(path, out var cached)) return cached;
        try
        {
            var file = _source.FindFile(path, SoundExtensions);
            if (file is null) return null;
            return _assets[path] = Audio.AudioFileClip.Load(file, path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            _assets[path] = null;
            return null;
        }
    }

    private const string SeeItsOwnErrors = " (see its own errors)";

    private void ResolveReferences(List<PendingReference> pending, SceneObject? fileRoot, ValueReader reader)
    {
        foreach (var r in pending)
        {
            var value = Resolve(r, fileRoot, out var problem);
            if (problem is not null)
            {
                _errors.Add(new ContentError(r.Node.Mark, $"{r.Where}: {problem}") { FollowsFrom = problem.EndsWith(SeeItsOwnErrors, StringComparison.Ordinal) });
                continue;
            }
            r.Assign(value);
        }
    }

    private object? Resolve(PendingReference r, SceneObject? fileRoot, out string? problem)
    {
        problem = null;
        var path = r.Path;
        var inFile = path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal) || path.StartsWith('/');
        if (typeof(Asset).IsAssignableFrom(r.Type))
        {
            if (inFile) { problem = $"'{path}' is a path inside this file, but {r.Type.Name} is an asset: write its resource path"; return null; }
            if (!_paths.Contains(path))
            {
                var sound = LoadSoundFile(path, out problem);
                if (sound is null) { problem ??= $"there is no content file '{path}'"; return null; }
                if (!r.Type.IsInstanceOfType(sound)) { problem = $"'{path}' is a sound file, not a {r.Type.Name}"; return null; }
                return sound;
            }
            var a = LoadAsset(path);
            if (a is null) { problem = $"'{path}' could not be loaded" + SeeItsOwnErrors; return null; }
            if (!r.Type.IsInstanceOfType(a)) { problem = $"'{path}' is a {a.GetType().Name}, not a {r.Type.Name}"; return null; }
            return a;
        }
        SceneObject? target;
        if (inFile)
        {
            if (fileRoot is null) { problem = $"'{path}': assets cannot refer to objects by relative path"; return null; }
            target = path.StartsWith('/')
                ? (path.Trim('/').Length == 0 ? fileRoot : fileRoot.FindChild(path.Trim('/')))
                : r.Owner.Node.Find(path)?.Object;
            if (target is null) { problem = $"there is no object '{path}' (relative to '{r.Owner.Name}')"; return null; }
        }
        else
        {
            var file = FilePart(path);
            if (!_paths.Contains(file)) { problem = $"there is no content file '{file}'"; return null; }
            var raw = ReadRaw(file);
            if (raw is not null && Inheritance.IsAsset(raw)) { problem = $"'{file}' is an asset, not an object"; return null; }
            var root = LoadObjectFile(file, allowAbstract: false);
            if (root is null) { problem = $"'{file}' could not be loaded" + SeeItsOwnErrors; return null; }
            var sub = SubPart(path);
            target = sub is null ? root : root.FindChild(sub);
            if (target is null) { problem = $"'{file}' has no object '{sub}'"; return null; }
        }
        if (r.Type == typeof(SceneObject)) return target;
        if (r.Type == typeof(SceneNode)) return target.Node;
        var component = target.GetComponent(r.Type);
        if (component is null) problem = $"'{path}' has no {r.Type.Name}";
        return component;
    }
}
