/*
 * Runs the dump, get and set commands on a save file. Run separates the --file option from the
 * other words, checks their number and hands a full path to Dump, Get or Set. Each of these loads
 * the whole save through Open, and Set alone writes it back, after changing one entry in memory.
 * Command-line mistakes are reported before the file is opened, so they cannot touch it. Results
 * go to stdout and problems to stderr, and the returned code tells the caller the outcome.
 */
using System.Globalization;
using System.Text;
using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// The save tool behind "quorvath save …": shows the five lists, or reads or writes one entry with the store's
/// own rules. It edits the file as it is: no device binding, no new file, nothing else changed.
/// </summary>
public static class SaveTool
{
    /// <summary>
    /// Also returned by get when the key is missing, since the default is a valid answer.
    /// </summary>
    public const int ExitOk = 0;
    /// <summary>The save is missing, unreadable or could not be written.</summary>
    public const int ExitBadFile = 1;
    /// <summary>
    /// Wrong command, word count, TYPE or VALUE; the usage text is printed along with it.
    /// </summary>
    public const int ExitUsage = 2;

    public const string Usage =
        "usage: save dump [FILE]\n" +
        "       save get KEY TYPE [--file FILE]\n" +
        "       save set KEY TYPE VALUE [--file FILE]\n" +
        "TYPE is string, float, int, long or bool; FILE defaults to Saves.sav in the data folder.";

    /// <summary>Runs one command (the words after "save"); returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, string dataFolder)
    {
        // dataFolder is not checked here because it is used just when no file is named.
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var words = new List<string>();
        string? file = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The option may stand anywhere: "get --file a.sav Coins int" leaves the words get,
            // Coins, int. The next word is taken as the path whatever it looks like, and a
            // repeated option overrides the earlier one.
            if (args[i] == "--file")
            {
                if (i + 1 >= args.Length) return UsageError(stderr, "--file needs a path");
                file = args[++i];
            }
            else words.Add(args[i]);
        }
        if (words.Count == 0) return UsageError(stderr, "no command");
        var command = words[0];
        var rest = words.Skip(1).ToList();
        switch (command)
        {
            case "dump":
                // dump accepts its file as a plain word or through --file; giving both is refused
                // rather than choosing one.
                if (rest.Count > 1 || (rest.Count == 1 && file is not null)) return UsageError(stderr, "dump takes one FILE at most");
                return Dump(PathOf(rest.Count == 1 ? rest[0] : file, dataFolder), stdout, stderr);
            case "get":
                if (rest.Count != 2) return UsageError(stderr, "get takes KEY TYPE");
                return Get(PathOf(file, dataFolder), rest[0], rest[1], stdout, stderr);
            case "set":
                if (rest.Count != 3) return UsageError(stderr, "set takes KEY TYPE VALUE");
                return Set(PathOf(file, dataFolder), rest[0], rest[1], rest[2], stdout, stderr);
            default:
                return UsageError(stderr, $"unknown command '{command}'");
        }
    }

    /// <summary>
    /// A relative path is resolved against the current directory, not dataFolder, and messages then
    /// show the full path.
    /// </summary>
    private static string PathOf(string? file, string dataFolder) =>
        Path.GetFullPath(file ?? Path.Combine(dataFolder, DataSystemCore.saveDataName));

    private static int UsageError(TextWriter stderr, string problem)
    {
        stderr.WriteLine("save: " + problem);
        stderr.WriteLine(Usage);
        return ExitUsage;
    }

    /// <summary>
    /// Returns null after writing the reason to stderr, so callers just return ExitBadFile and
    /// print nothing more. Exceptions other than the three kinds caught here pass through to the
    /// caller of Run.
    /// </summary>
    private static GameSaveData? Open(string path, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine($"save: no save file at {path}");
            return null;
        }
        try
        {
            return SaveFileReader.ReadFile(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"save: {path} is not a readable save: {SaveFileReader.Failure(e)}");
            return null;
        }
    }

    // ---- dump ------------------------------------------------------------------------------------------

    private static int Dump(string path, TextWriter stdout, TextWriter stderr)
    {
        if (Open(path, stderr) is not { } data) return ExitBadFile;
        stdout.Write(Describe(data));
        return ExitOk;
    }

    /// <summary>The five lists, one record a line: "  KEY = VALUE", strings quoted.</summary>
    public static string Describe(GameSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sb = new StringBuilder();
        List(sb, nameof(GameSaveData.stringData), data.stringData, r => (r.key, Quote(r.value)));
        // "R" writes a float so that parsing the text gives the same number back.
        List(sb, nameof(GameSaveData.floatData), data.floatData, r => (r.key, r.value.ToString("R", CultureInfo.InvariantCulture)));
        List(sb, nameof(GameSaveData.intData), data.intData, r => (r.key, r.value.ToString(CultureInfo.InvariantCulture)));
        List(sb, nameof(GameSaveData.longData), data.longData, r => (r.key, r.value.ToString(CultureInfo.InvariantCulture)));
        List(sb, nameof(GameSaveData.boolData), data.boolData, r => (r.key, r.value ? "true" : "false"));
        return sb.ToString();
    }

    /// <summary>
    /// Tells a missing list from an empty one: null prints "intData: none", an empty list "intData:
    /// 0". Records keep their list order, and duplicate keys each get a line. Lines end in \n on
    /// every platform, so dumps can be compared.
    /// </summary>
    private static void List<T>(StringBuilder sb, string name, List<T>? list, Func<T, (string? Key, string Value)> show) where T : class
    {
        if (list is null) { sb.Append(name).Append(": none\n"); return; }
        sb.Append(name).Append(": ").Append(list.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var r in list)
        {
            var (key, value) = show(r);
            sb.Append("  ").Append(Quote(key)).Append(" = ").Append(value).Append('\n');
        }
    }

    /// <summary>
    /// Keeps each record on one line and makes odd characters visible. Null comes out as the bare
    /// word null, while a string holding that word gets quotes. The backslash is escaped too, so a
    /// real line break (\n) differs from a typed backslash and n (\\n).
    /// </summary>
    private static string Quote(string? s)
    {
        if (s is null) return "null";
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    // ---- get and set -----------------------------------------------------------------------------------

    private static int Get(string path, string key, string type, TextWriter stdout, TextWriter stderr)
    {
        // Must come before the switch below, whose last arm treats whatever is left as bool.
        if (!IsType(type)) return UsageError(stderr, $"unknown TYPE '{type}'");
        if (Open(path, stderr) is not { } data) return ExitBadFile;
        var (found, text) = type switch
        {
            "string" => Found<StringData, string?>(data.stringData, key, "", v => v ?? "null"),
            "float" => Found<FloatData, float>(data.floatData, key, 0f, v => v.ToString("R", CultureInfo.InvariantCulture)),
            "int" => Found<IntData, int>(data.intData, key, 0, v => v.ToString(CultureInfo.InvariantCulture)),
            "long" => Found<LongData, long>(data.longData, key, 0L, v => v.ToString(CultureInfo.InvariantCulture)),
            _ => Found<BoolData, bool>(data.boolData, key, false, v => v ? "true" : "false"),
        };
        // The bare value goes to stdout, strings unquoted, so a script can read it; the note about
        // a missing key goes to stderr.
        stdout.WriteLine(text);
        // The game reads a missing key as the default; say so, apart from the value itself.
        if (!found) stderr.WriteLine($"save: no {type} entry '{key}'; the game reads the default");
        return ExitOk;
    }

    /// <summary>
    /// Looks the key up with the store's own Find and formats the hit or the fallback with the same
    /// function, so a default looks just like a stored value. The flag is what tells them apart.
    /// </summary>
    private static (bool Found, string Text) Found<T, TValue>(List<T>? list, string key, TValue fallback, Func<TValue, string> show)
        where T : class, ISaveRecord<T, TValue> =>
        DataSystemCore.Find(list, key, out TValue value) ? (true, show(value)) : (false, show(fallback));

    private static int Set(string path, string key, string type, string text, TextWriter stdout, TextWriter stderr)
    {
        if (!IsType(type)) return UsageError(stderr, $"unknown TYPE '{type}'");
        var inv = CultureInfo.InvariantCulture;
        // Parses the text first and keeps the typed change as a delegate, to be run once the save
        // is loaded. A failed parse falls to the null arm: "int" with "1.5" or with 2147483648,
        // one above the largest int, is a usage error. Put takes the list field by ref, so it can
        // assign the field as well as change the list.
        Action<GameSaveData>? apply = type switch
        {
            "string" => d => DataSystemCore.Put<StringData, string?>(ref d.stringData, key, text),
            "float" when float.TryParse(text, NumberStyles.Float, inv, out var f) => d => DataSystemCore.Put<FloatData, float>(ref d.floatData, key, f),
            "int" when int.TryParse(text, NumberStyles.Integer, inv, out var i) => d => DataSystemCore.Put<IntData, int>(ref d.intData, key, i),
            "long" when long.TryParse(text, NumberStyles.Integer, inv, out var l) => d => DataSystemCore.Put<LongData, long>(ref d.longData, key, l),
            "bool" when bool.TryParse(text, out var b) => d => DataSystemCore.Put<BoolData, bool>(ref d.boolData, key, b),
            _ => null,
        };
        if (apply is null) return UsageError(stderr, $"'{text}' is not a {type}");

        if (Open(path, stderr) is not { } data) return ExitBadFile;
        // Changes the loaded copy only; the file stays as it was until the write below.
        apply(data);
        try
        {
            // The save is turned into its file form before AtomicFile.Write is called, so a
            // failure there leaves the file untouched.
            AtomicFile.Write(path, SaveFileWriter.Write(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"save: {path} could not be written: {FileProblem.Describe(e)}");
            return ExitBadFile;
        }
        // Echoes the text as typed, not the parsed value: setting an int to "007" stores 7 and
        // prints 007.
        stdout.WriteLine($"{type} {Quote(key)} = {(type == "string" ? Quote(text) : text)}");
        return ExitOk;
    }

    /// <summary>
    /// Case-sensitive. A type added here also needs an arm in Get, where it would otherwise be read
    /// as bool, and in Set, where each value would be rejected.
    /// </summary>
    private static bool IsType(string type) => type is "string" or "float" or "int" or "long" or "bool";
}
