/*
 * Holds typed settings in memory and mirrors them to a tab-separated text file. The path
 * constructor fills the entries through Parse; after that reads touch only memory, while a change
 * goes through Put or a delete method into Save, which rewrites the whole file. Save and Parse
 * must agree on the line format, and Escape and Unescape must stay exact inverses. Nothing here
 * takes a lock, so callers must not use one store from several threads at once.
 */
using System.Globalization;
using System.Text;

namespace Quorvath.Platform;

/// <summary>
/// Small typed settings (int, float, string) kept in a file in the data folder, rewritten atomically
/// on every change. Missing entries read as 0, 0.0 or "".
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, String }

    /// <summary>
    /// Put compares whole entries to detect a change, so the fields a kind does not use must hold
    /// the same filler (0 or null) wherever an entry is built.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    /// <summary>What the end of a run calls this file when it could not be written.</summary>
    public const string Label = "the preferences";

    /// <summary>
    /// Ordinal order keeps the file's line order the same under any system language.
    /// </summary>
    private readonly SortedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>An in-memory store (tests, tools).</summary>
    public PreferenceStore() { }

    /// <summary>Opens the store at <paramref name="path"/>; a damaged file is kept aside and the defaults used.</summary>
    public PreferenceStore(string path)
    {
        _path = path;
        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is FormatException or IOException or DecoderFallbackException)
        {
            // Parse adds entries as it goes, so a bad fifth line would otherwise leave the first
            // four loaded beside the defaults.
            _entries.Clear();
            string aside;
            try { aside = "kept as " + AtomicFile.MoveAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = $"it could not be moved aside ({FileProblem.Describe(moveError)})"; }
            var problem = e is FormatException ? e.Message : FileProblem.Describe(e);
            Log.Error($"Preferences file {path} is unreadable ({problem}); {aside}; using defaults.");
        }
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// The kind must match, as nothing is converted: after SetFloat("x", 3), GetInt("x", 7) gives 7
    /// although HasKey("x") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) Save();
    }

    /// <summary>Erases every entry.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        Save();
    }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An unchanged value costs no disk write; the kind counts too, so int 3 over float 3 is a
        // change.
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        Save();
    }

    /// <summary>Writes the file now (changes already do).</summary>
    public void Save()
    {
        if (_path is null) return;
        var sb = new StringBuilder("# Quorvath preferences: kind<TAB>key<TAB>value, one per line\n");
        foreach (var (key, e) in _entries)
        {
            // Invariant culture and "R" let Parse read back the same number under any locale, with
            // no decimal commas.
            var (kind, value) = e.Kind switch
            {
                Kind.Int => ("int", e.Int.ToString(CultureInfo.InvariantCulture)),
                Kind.Float => ("float", e.Float.ToString("R", CultureInfo.InvariantCulture)),
                _ => ("string", e.Text ?? ""),
            };
            sb.Append(kind).Append('\t').Append(Escape(key)).Append('\t').Append(Escape(value)).Append('\n');
        }
        // A failed write is reported, not thrown; the new values stay in memory, and the next save
        // tries the full set again.
        try
        {
            AtomicFile.WriteText(_path, sb.ToString());
            WriteFailures.Kept(Label);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Failed(Label, _path, ex);
        }
    }

    private void Parse(string text)
    {
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Accepts Windows line ends; a carriage return inside a value is stored escaped, so
            // this cannot trim it.
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split('\t');
            if (parts.Length != 3) throw new FormatException($"line {lineNo} has {parts.Length} fields, expected 3");
            var key = Unescape(parts[1]);
            var value = Unescape(parts[2]);
            // When a key appears twice, the later line wins.
            _entries[key] = parts[0] switch
            {
                "int" => new Entry(Kind.Int, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture), 0, null),
                "float" => new Entry(Kind.Float, 0, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), null),
                "string" => new Entry(Kind.String, 0, 0, value),
                _ => throw new FormatException($"line {lineNo} has unknown kind '{parts[0]}'"),
            };
        }
    }

    /// <summary>
    /// The backslash must be doubled first: done last, it would turn a tab's \t into \\t, which
    /// reads back as a backslash and a "t".
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            // A lone backslash at the very end has nothing to escape and is kept as it is.
            if (s[i] != '\\' || i + 1 == s.Length) { sb.Append(s[i]); continue; }
            sb.Append(s[++i] switch { 't' => '\t', 'n' => '\n', 'r' => '\r', '\\' => '\\', var c => throw new FormatException($"bad escape \\{c}") });
        }
        return sb.ToString();
    }
}
