using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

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

internal static class YamlReader
{
    /// <summary>Parses one YAML document; syntax errors become a <see cref="ContentError"/>.</summary>
    public static YNode? Parse(string text, string file, List<ContentError> errors)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(new SourceMark(file, (int)e.Start.Line), "YAML: " + Clean(e.Message)));
            return null;
        }
        if (stream.Documents.Count == 0) return new YMap { Mark = new SourceMark(file, 1) };
        if (stream.Documents.Count > 1)
            errors.Add(new ContentError(new SourceMark(file, (int)stream.Documents[1].RootNode.Start.Line), "only one document per file"));
        return Convert(stream.Documents[0].RootNode, file, errors);
    }

    private static string Clean(string message)
    {
        // YamlDotNet prefixes its messages with the position, which our mark already gives.
        var i = message.IndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && message.StartsWith('(') ? message[(i + 3)..] : message;
    }

    private static YNode Convert(YamlNode node, string file, List<ContentError> errors)
    {
        var mark = new SourceMark(file, (int)node.Start.Line);
        switch (node)
        {
            case YamlScalarNode s:
                return new YScalar { Mark = mark, Value = s.Value, Quoted = s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded };
            case YamlSequenceNode q:
                return new YSeq { Mark = mark, Items = q.Children.Select(c => Convert(c, file, errors)).ToList() };
            case YamlMappingNode m:
                var map = new YMap { Mark = mark };
                foreach (var (k, v) in m.Children)
                {
                    var keyMark = new SourceMark(file, (int)k.Start.Line);
                    if (k is not YamlScalarNode ks || ks.Value is null)
                    {
                        errors.Add(new ContentError(keyMark, "keys must be plain names"));
                        continue;
                    }
                    if (map.Has(ks.Value))
                    {
                        errors.Add(new ContentError(keyMark, $"'{ks.Value}' is written twice"));
                        continue;
                    }
                    map.Entries.Add(new(ks.Value, Convert(v, file, errors)));
                    map.KeyMarks[ks.Value] = keyMark;
                }
                return map;
            default:
                errors.Add(new ContentError(mark, "unsupported YAML node"));
                return new YScalar { Mark = mark };
        }
    }
}
