/*
 * Feeds small in-memory libraries through CheckAll and compares the messages, line numbers
 * included, so a change of wording in the loader shows up here. Check is the usual way in; tests
 * that need loaded objects or the digest build the library themselves. Beside the broken files are
 * cases the format must accept, the rule on object names, the way errors in an inherited base are
 * attributed, and what the content digest depends on.
 */
using Quorvath.Platform.Content;

namespace Quorvath.Tests.Platform.Content;

/// <summary>Broken and hostile content files: each is one clear file:line error, found in bounded time and memory.</summary>
public class ContentHardeningTests
{
    /// <summary>
    /// The test assembly is passed so that component names such as Beacon can be matched to types.
    /// A path given twice makes ToDictionary throw.
    /// </summary>
    private static ContentLibrary Library(params (string Path, string Yaml)[] files) =>
        ContentLibrary.FromFiles(files.ToDictionary(f => f.Path, f => f.Yaml), typeof(ContentHardeningTests).Assembly);

    private static List<string> Check(params (string Path, string Yaml)[] files) =>
        Library(files).CheckAll().Select(e => e.ToString()).ToList();

    private static string BillionLaughs()
    {
        var lines = new List<string> { "components:", "  Beacon:", "    label: x", "lol:", "  a0: &a0 lol" };
        for (var i = 1; i < 10; i++) lines.Add($"  a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]");
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Each row holds a label used only in the failure message, the file's text, and how its single
    /// error must begin.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "unclosed flow mapping", "components:\n  Beacon: { label: x, mood: Calm\nchildren:\n  - name: C\n", "X.yaml:2: YAML: the text cannot be read past this line (the mapping opened at line 2 may not be closed)" },
        { "nesting 12,000 deep", "name: Deep\ncomponents: { Beacon: { offset: " + new string('[', 12000) + new string(']', 12000) + " } }", "X.yaml:2: nested deeper than 100 levels" },
        { "nested aliases", BillionLaughs(), "X.yaml:11: aliases repeat more than 100,000 values" },
        { "an alias inside its own anchor", "components: &a { Beacon: *a }", "X.yaml:1: alias '*a' is used inside the value it names" },
        { "an alias with no anchor", "components: { Beacon: *nowhere }", "X.yaml:1: alias '*nowhere' names no anchor written before it" },
        { "empty file", "", "X.yaml:1: the file is empty" },
        { "only comments", "# to do\n   # later\n", "X.yaml:1: the file holds nothing but comments" },
        { "an empty name", "name:\ncomponents: { Beacon: {} }", "X.yaml:1: name: expected a name" },
        { "an unknown tag", "name: X\nlayer: !weird 3", "X.yaml:2: unknown tag '!weird' (content files use no tags)" },
        { "a key written twice", "components:\n  Beacon: {}\n  Beacon: {}", "X.yaml:3: 'Beacon' is written twice (first at line 2)" },
        { "a child written twice", "children:\n  - name: C\n  - name: C\n", "X.yaml:3: children: 'C' is written twice in one list (first at line 2)" },
        { "two documents", "name: A\n---\nname: B\n", "X.yaml:2: only one document per file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_one_error_at_its_line(string why, string yaml, string expected)
    {
        var errors = Check(("X", yaml));
        // Exactly one error is allowed: a fault must not set off further messages about the same
        // file. Only the start is compared, so the message may go on.
        Assert.True(errors.Count == 1 && errors[0].StartsWith(expected, StringComparison.Ordinal), $"{why}: {string.Join("\n", errors)}");
    }

    [Fact]
    public void A_huge_file_is_refused_unread_and_a_huge_value_is_quoted_short()
    {
        // The nines alone fill the limit, and the rest of the text takes the file just past it.
        var huge = "name: X\nlayer: " + new string('9', (int)ContentLibrary.MaxFileBytes) + "\n";
        Assert.Equal(["X.yaml:1: the file is 8.0 MB; a content file may be at most 8 MB"], Check(("X", huge)));

        // The trailing x makes the million digits invalid as a number. The message keeps both ends
        // of the value and drops the middle, which holds the line under 500 characters.
        var errors = Check(("X", "components:\n  Beacon:\n    big: " + new string('7', 1_000_000) + "x\n"));
        var line = Assert.Single(errors);
        Assert.StartsWith("X.yaml:3: X: Beacon: big: '777", line, StringComparison.Ordinal);
        Assert.EndsWith("7x' is not a valid whole number", line, StringComparison.Ordinal);
        Assert.Contains("characters left out", line, StringComparison.Ordinal);
        Assert.True(line.Length < 500, $"{line.Length} characters");
    }

    [Fact]
    public void What_the_format_accepts_on_purpose()
    {
        var lib = Library(
            ("Props/Lamp", "components: { Beacon: { label: !!str 12, big: !!int 4 } }"),           // YAML's own tags
            ("Props/Pair", "components: { Linker: { tunings: [&t { power: 3 }, *t] } }"));        // aliases within reason
        Assert.Empty(lib.CheckAll());
        var lamp = lib.LoadObject("Props/Lamp")!;
        Assert.Equal("Lamp", lamp.Name);                      // no name: the file names it
        Assert.Equal("12", lamp.GetComponent<Beacon>()!.label);
        var tunings = lib.LoadObject("Props/Pair")!.GetComponent<Linker>()!.tunings;
        Assert.Equal([3, 3], tunings.Select(t => t.power));
        Assert.NotSame(tunings[0], tunings[1]);               // an alias repeats the text, not the record
    }

    [Fact]
    public void Two_files_may_not_give_their_objects_one_name()
    {
        var errors = Check(
            ("Drops/Shard", "name: Shard\ncomponents: { Beacon: {} }"),
            ("Drops/Shard-Copy", "name: Shard\ncomponents: { Beacon: {} }"),
            ("Drops/^Base", "name: Shard\ncomponents: { Beacon: {} }"),                          // bases are never spawned
            ("Scenes/Shard", "children: [ { name: Shard } ]"),                                      // scenes are named by their files
            ("Drops/Heir", "inherits: Drops/Shard"));                                               // no name: its file's, not its base's
        // One error for the five files, placed on the second file to claim the name and pointing
        // to the first.
        Assert.Equal(["Drops/Shard-Copy.yaml:1: name 'Shard' is already the name of Drops/Shard.yaml (each file's object needs a name of its own)"], errors);
    }

    [Fact]
    public void A_problem_in_a_base_is_reported_once_at_the_base()
    {
        // string.Format turns the doubled braces into single ones and puts the child's name in for
        // {0}.
        const string child = "inherits: Props/^Base\nname: {0}\ncomponents: {{ Beacon: {{ label: {0} }} }}";
        // A and B both inherit the misspelt labl, but the exact list allows one error, at the line
        // in the base.
        var errors = Check(
            ("Props/^Base", "name: Base\ncomponents:\n  Beacon: { labl: x }"),
            ("Props/A", string.Format(child, "A")),
            ("Props/B", string.Format(child, "B")));
        Assert.Equal(["Props/^Base.yaml:3: Base: Beacon: labl: Beacon has no field 'labl'"], errors);

        // Here the base cannot even be parsed; A, which depends on it, must add no error of its
        // own.
        errors = Check(("Props/^Base", "name: Base\ncomponents: [\n"), ("Props/A", string.Format(child, "A")));
        Assert.Single(errors);
        Assert.StartsWith("Props/^Base.yaml:", errors[0], StringComparison.Ordinal);

        // A problem that only the inheriting file makes stays with it.
        errors = Check(("Props/^Base", "name: Base\ncomponents: { Linker: { targetBeacon: ./Model } }\nchildren: [ { name: Model, components: { Beacon: {} } } ]"),
            ("Props/A", "inherits: Props/^Base\nchildren: [ { name: -Model } ]"));
        Assert.Equal(["Props/^Base.yaml:2: A: Linker: targetBeacon: there is no object './Model' (relative to 'A')"], errors);
    }

    [Fact]
    public void The_digest_names_the_content_and_changes_with_any_file()
    {
        var files = new Dictionary<string, string> { ["A"] = "name: A", ["B/C"] = "name: C" };
        // Each call builds a new library, so equal digests come from equal content and not from a
        // shared object.
        string Digest(Dictionary<string, string> f) => ContentLibrary.FromFiles(f, typeof(ContentHardeningTests).Assembly).Digest;
        var digest = Digest(files);
        Assert.Matches("^[0-9a-f]{16}$", digest);
        Assert.Equal(Digest(new() { ["A"] = "name: A\nlayer: 1" }), Digest(new() { ["A"] = "name: A\r\nlayer: 1" }));   // line endings aside
        // The order of the files does not count; a trailing space, a changed path and a missing
        // file each do.
        Assert.Equal(digest, Digest(new Dictionary<string, string> { ["B/C"] = "name: C", ["A"] = "name: A" }));
        Assert.NotEqual(digest, Digest(new Dictionary<string, string> { ["A"] = "name: A ", ["B/C"] = "name: C" }));
        Assert.NotEqual(digest, Digest(new Dictionary<string, string> { ["A"] = "name: A", ["B/D"] = "name: C" }));
        Assert.NotEqual(digest, Digest(new Dictionary<string, string> { ["A"] = "name: A" }));
    }
}
