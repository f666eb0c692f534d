using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Quorvath.Platform.Content;

/// <summary>A parsed YAML value that remembers where it was written, so merged trees still report file and line.</summary>
internal abstract class YNode
{
    public SourceMark Mark { get; init; }
}

internal sealed class YScalar : YNode
{
    public string? Value { get; init; }
    public bool Quoted { get; init; }
    /// <summary>A plain ~, null or empty value.</summary>
    public bool IsNull => !Quoted && (Value is null || Value == "~" || Value == "null" || Value == "");
    public string Text => Value ?? "";
    public override string ToString() => Text;
}

internal sealed class YSeq : YNode
{
    public List<YNode> Items { get; init; } = new();
}

internal sealed class YMap : YNode
{
    public List<KeyValuePair<string, YNode>> Entries { get; init; } = new();
    /// <summary>Line of each key, for errors about the key itself.</summary>
    public Dictionary<string, SourceMark> KeyMarks { get; init; } = new(StringComparer.Ordinal);

    public YNode? this[string key]
    {
        get
        {
            foreach (var e in Entries)
                if (e.Key == key) return e.Value;
            return null;
        }
    }

    public bool Has(string key) => this[key] is not null;

    public SourceMark MarkOf(string key) => KeyMarks.TryGetValue(key, out var m) ? m : Mark;

    public YMap Clone() => new()
    {
        Mark = Mark,
        Entries = new List<KeyValuePair<string, YNode>>(Entries),
        KeyMarks = new Dictionary<string, SourceMark>(KeyMarks, StringComparer.Ordinal),
    };

    public void Set(string key, YNode value, SourceMark keyMark)
    {
        for (var i = 0; i < Entries.Count; i++)
            if (Entries[i].Key == key) { Entries[i] = new(key, value); KeyMarks[key] = keyMark; return; }
        Entries.Add(new(key, value));
        KeyMarks[key] = keyMark;
    }

    public void Remove(string key)
    {
        Entries.RemoveAll(e => e.Key == key);
        KeyMarks.Remove(key);
    }
}

/// <summary>
/// Reads one YAML file into <see cref="YNode"/>s, straight from the parser's events, so that a hostile or broken
/// file costs bounded time, memory and stack: nesting is capped, aliases share the anchored value and may
/// repeat only so much, tags other than YAML's own are refused, and every failure of the parser becomes one
/// <see cref="ContentError"/> at the line where reading stopped.
/// </summary>
internal static class YamlReader
{
    /// <summary>Deepest nesting of mappings and lists in one file (shipped files stay well under 30).</summary>
    public const int MaxDepth = 100;
    /// <summary>How many values aliases may repeat in one file; a file of aliases of aliases grows exponentially.</summary>
    public const int MaxAliasedValues = 100_000;

    // YAML's own tags only restate what the field's type already decides; "!" alone means "a string".
    private static readonly HashSet<string> KnownTags = new(StringComparer.Ordinal)
    {
        "!", "tag:yaml.org,2002:str", "tag:yaml.org,2002:int", "tag:yaml.org,2002:float", "tag:yaml.org,2002:bool",
        "tag:yaml.org,2002:null", "tag:yaml.org,2002:seq", "tag:yaml.org,2002:map",
    };

    private sealed class Frame(YNode node)
    {
        public readonly YNode Node = node;
        public string? Anchor;
        public long Size = 1;
        public string? Key;
        public SourceMark KeyMark;
        public bool HasKey;
        public bool SkipValue;
    }

    /// <summary>Parses one YAML document; every problem becomes a <see cref="ContentError"/> (null when nothing usable is left).</summary>
    public static YNode? Parse(string text, string file, List<ContentError> errors)
    {
        var parser = new Parser(new StringReader(text));
        var stack = new List<Frame>();
        var anchors = new Dictionary<string, (YNode Node, long Size)>(StringComparer.Ordinal);
        YNode? root = null;
        long aliased = 0;
        var documents = 0;
        var lastLine = 1;
        SourceMark At(Mark m) => new(file, (int)Math.Clamp(m.Line, 1, int.MaxValue));
        void Error(SourceMark mark, string message) => errors.Add(new ContentError(mark, message));

        // Hands a finished value to the mapping or list around it (or makes it the root).
        void Add(YNode node, long size)
        {
            if (stack.Count == 0) { root = node; return; }
            var top = stack[^1];
            top.Size += size;
            if (top.Node is YSeq seq) { seq.Items.Add(node); return; }
            var map = (YMap)top.Node;
            if (!top.HasKey)
            {
                top.HasKey = true;
                top.KeyMark = node.Mark;
                top.SkipValue = false;
                if (node is YScalar { Value: { } key }) top.Key = key;
                else { Error(node.Mark, "keys must be plain names"); top.SkipValue = true; }
                return;
            }
            top.HasKey = false;
            if (top.SkipValue) return;
            if (map.KeyMarks.TryGetValue(top.Key!, out var first))
            {
                Error(top.KeyMark, $"'{top.Key}' is written twice (first at line {first.Line})");
                return;
            }
            map.Entries.Add(new(top.Key!, node));
            map.KeyMarks[top.Key!] = top.KeyMark;
        }

        bool TagIsKnown(NodeEvent e, out bool forcesString)
        {
            forcesString = false;
            if (e.Tag.IsEmpty) return true;
            var tag = e.Tag.Value;
            if (!KnownTags.Contains(tag))
            {
                Error(At(e.Start), $"unknown tag '{ShortTag(tag)}' (content files use no tags)");
                return false;
            }
            forcesString = tag is "!" or "tag:yaml.org,2002:str";
            return true;
        }

        try
        {
            while (parser.MoveNext())
            {
                var e = parser.Current!;
                lastLine = At(e.End).Line;
                switch (e)
                {
                    case DocumentStart ds:
                        documents++;
                        if (documents > 1)
                        {
                            Error(At(ds.Start), "only one document per file");
                            return root;
                        }
                        break;
                    case Scalar s:
                    {
                        if (!TagIsKnown(s, out var forcesString)) return null;
                        var node = new YScalar
                        {
                            Mark = At(s.Start),
                            Value = s.Value,
                            Quoted = forcesString || s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded,
                        };
                        if (!s.Anchor.IsEmpty) anchors[s.Anchor.Value] = (node, 1);
                        Add(node, 1);
                        break;
                    }
                    case SequenceStart or MappingStart:
                    {
                        var ne = (NodeEvent)e;
                        if (!TagIsKnown(ne, out _)) return null;
                        if (stack.Count >= MaxDepth)
                        {
                            Error(At(e.Start), $"nested deeper than {MaxDepth} levels");
                            return null;
                        }
                        YNode node = e is SequenceStart ? new YSeq { Mark = At(e.Start) } : new YMap { Mark = At(e.Start) };
                        stack.Add(new Frame(node) { Anchor = ne.Anchor.IsEmpty ? null : ne.Anchor.Value });
                        break;
                    }
                    case SequenceEnd or MappingEnd:
                    {
                        var done = stack[^1];
                        stack.RemoveAt(stack.Count - 1);
                        if (done.Anchor is not null) anchors[done.Anchor] = (done.Node, done.Size);
                        Add(done.Node, done.Size);
                        break;
                    }
                    case AnchorAlias alias:
                    {
                        var name = alias.Value.Value;
                        if (!anchors.TryGetValue(name, out var target))
                        {
                            var open = stack.Any(f => f.Anchor == name);
                            Error(At(alias.Start), open
                                ? $"alias '*{Short(name)}' is used inside the value it names"
                                : $"alias '*{Short(name)}' names no anchor written before it");
                            return null;
                        }
                        aliased += target.Size;
                        if (aliased > MaxAliasedValues)
                        {
                            Error(At(alias.Start), $"aliases repeat more than {MaxAliasedValues:N0} values (aliases of aliases?)");
                            return null;
                        }
                        // The anchored value itself is shared: nodes are never changed in place once read.
                        Add(target.Node, target.Size);
                        break;
                    }
                }
            }
        }
        catch (YamlException e)
        {
            Error(At(e.Start), "YAML: " + Clean(e.Message));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            // The scanner gives up on some broken input without a YamlException of its own.
            var where = stack.Count > 0 ? $" (the {(stack[^1].Node is YSeq ? "list" : "mapping")} opened at line {stack[^1].Node.Mark.Line} may not be closed)" : "";
            Error(new SourceMark(file, lastLine), $"YAML: the text cannot be read past this line{where}");
            return null;
        }
        if (root is null)
            Error(new SourceMark(file, 1), string.IsNullOrWhiteSpace(text)
                ? "the file is empty (a content file holds an object, name:, components:, …, or an asset, asset: …)"
                : "the file holds nothing but comments (a content file holds an object, name:, components:, …, or an asset, asset: …)");
        return root;
    }

    private static string ShortTag(string tag) => Short(tag.StartsWith("tag:yaml.org,2002:", StringComparison.Ordinal) ? "!!" + tag[18..] : tag);

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Clean(string message)
    {
        // YamlDotNet prefixes its messages with the position, which our mark already gives.
        var i = message.IndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && message.StartsWith('(') ? message[(i + 3)..] : message;
    }
}
