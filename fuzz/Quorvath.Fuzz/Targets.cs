using System.Text;
using System.Text.RegularExpressions;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Fuzz;

/// <summary>
/// The content loader as `content check` runs it: a mutated shipped file, with the shipped files it inherits
/// from, must give a list of file:line problems (or none), never an exception, and every line stays short.
/// </summary>
public sealed partial class ContentTarget : IFuzzTarget
{
    private readonly Dictionary<string, string> _shipped = new(StringComparer.Ordinal);

    /// <summary>Seeds from the content folder at <paramref name="root"/> (default: the one beside the program).</summary>
    public ContentTarget(string? root = null)
    {
        root ??= Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            _shipped[Path.GetRelativePath(root, file).Replace('\\', '/')[..^5]] = File.ReadAllText(file);
    }

    public string Name => "content";

    public IReadOnlyList<FuzzInput> Seeds() => _shipped.Select(kv => new FuzzInput(kv.Key, Encoding.UTF8.GetBytes(kv.Value))).ToList();

    public IReadOnlyList<byte[]> Tokens { get; } = new[]
    {
        "[", "]", "{", "}", ": ", "- ", ", ", "\"", "'", "\n", "\n  ", "  ", "---\n", "...\n", "# ", "~", "&a ", "*a", "!x ", "!!str ", "? ",
        "|\n  ", ">\n  ", "%YAML 1.1\n", "-1", "0", "1e39", "NaN", ".inf", "99999999999999999999", "true", "null", "\t", "\\u0000",
        "inherits: ", "name: ", "components: ", "children: ", "overrides: ", "asset: ", "-", "#", "/", "../", "./", "^", "\r\n",
    }.Select(Encoding.UTF8.GetBytes).ToList();

    public void Run(FuzzInput input)
    {
        var text = Encoding.UTF8.GetString(input.Data);
        var files = new Dictionary<string, string>(StringComparer.Ordinal) { [input.Label] = text };
        AddBases(files, text);
        var library = ContentLibrary.FromFiles(files, typeof(GameInit).Assembly);
        foreach (var e in library.CheckAll())
        {
            var line = e.ToString();
            if (line.Length > 1000) throw new InvalidOperationException($"an error line of {line.Length:N0} characters: {line[..200]}…");
            if (e.Mark.Line < 0) throw new InvalidOperationException("an error with a negative line: " + line);
        }
    }

    // The files named by inherits: (in the input or in what it inherits), as shipped.
    private void AddBases(Dictionary<string, string> files, string text)
    {
        foreach (Match m in InheritsLine().Matches(text))
            foreach (var name in m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                if (_shipped.TryGetValue(name, out var baseText) && files.TryAdd(name, baseText)) AddBases(files, baseText);
    }

    [GeneratedRegex(@"inherits:\s*\[?([^\]\n#}]+)")]
    private static partial Regex InheritsLine();
}

/// <summary>
/// The save reader as `save dump` runs it: a mutated save must be described (exit 0) or refused with one
/// line (exit 1), never crash. Seeds are saves the game itself writes, small and large.
/// </summary>
public sealed class SaveTarget : IFuzzTarget, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvath-fuzz-save-" + Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public SaveTarget()
    {
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, "input.sav");
    }

    public string Name => "save";

    public IReadOnlyList<byte[]> Tokens { get; } = new[]
    {
        new byte[] { 0 }, [1], [5], [6], [7], [9], [10], [11], [12], [13], [15], [16], [17], [22], [0xFF, 0xFF, 0xFF, 0xFF], [0xFF, 0xFF, 0xFF, 0x7F],
        [0, 0, 0, 0x80], Encoding.UTF8.GetBytes("GameSaveData"), Encoding.UTF8.GetBytes("_items"), Encoding.UTF8.GetBytes("_size"),
        Encoding.UTF8.GetBytes("StringData"), Encoding.UTF8.GetBytes("System.Collections.Generic.List`1"),
    }.ToList();

    public IReadOnlyList<FuzzInput> Seeds()
    {
        var seeds = new List<FuzzInput>();
        var data = Path.Combine(_folder, "data");
        using (new HeadlessHost(data, seed: 1))
        {
            var save = Path.Combine(data, DataSystemCore.saveDataName);
            void Take(string label) => seeds.Add(new FuzzInput(label, File.ReadAllBytes(save)));
            DataSystemCore.Initialize();
            Take("a new save");
            DataSystem.SetString("selectedCharacter", "Deru");
            DataSystem.SetLong("Currency", 1500);
            DataSystem.SetFloat("Master Volume", 0.5f);
            DataSystem.SetInt("DeruAwakening Level", 2);
            DataSystem.SetBool("DeruIs Available", true);
            Take("a save with one of each kind");
            for (var i = 0; i < 300; i++)
            {
                DataSystem.SetString($"Fighter{i}Name", new string('x', i % 40) + "é✓");
                DataSystem.SetLong($"Fighter{i}Power Level", i * 1000L);
                DataSystem.SetBool($"Fighter{i}Is Available", i % 2 == 0);
            }
            Take("a save of 900 records");
        }
        // The game's own statics held that data folder; nothing after this should see them.
        RunState.Reset();
        return seeds;
    }

    public void Run(FuzzInput input)
    {
        File.WriteAllBytes(_file, input.Data);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = SaveTool.Run(["dump", _file], stdout, stderr, _folder);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (code == 0 && lines.Length == 0) return;
        if (code == 1 && lines.Length == 1) return;
        throw new InvalidOperationException($"exit {code} with {lines.Length} error lines: {stderr.ToString().Trim()}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
