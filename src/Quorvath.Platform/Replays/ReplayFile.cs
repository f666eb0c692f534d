/*
 * Turns a Replay into line-based text and back. Write emits the header, the run's facts, the
 * checkpoints with their entries and last the input script, and Read accepts those lines with
 * stricter rules on count, range and repetition. Load adds the disk side, checking existence, size
 * and encoding before it hands the text to Read. Both directions share one small grammar: Word and
 * Quote produce the tokens that Tokens takes apart, so a change to one side needs the same change
 * in the other. Problems in the content surface as ReplayFormatException, mostly built by Bad with
 * source and line.
 */
using System.Globalization;
using System.Text;
using Quorvath.Platform.Input;

namespace Quorvath.Platform.Replays;

/// <summary>A replay file that cannot be read; the message names the file and line.</summary>
public sealed class ReplayFormatException(string message) : FormatException(message);

/// <summary>
/// The replay's text form: one entry a line (a keyword, then words, numbers or quoted texts), then a line
/// <c>input</c> after which the rest of the file is the input script as it stands. A replay comes from outside
/// (it is shared), so reading checks every line and refuses the file with the first problem.
/// </summary>
/// <remarks>
/// <code>
/// quorvath-replay 1
/// version "0.1.0"
/// build "3f0c9a1b22d4e8f0"
/// content "9a0b1c2d3e4f5a6b"
/// recorded "20260102T102030Z"
/// kind fight
/// seed 42
/// size 1280 720
/// interval 60
/// frames 2400
/// end quit
/// start player "Deru"
/// stage "Desert Night" 1 2400
/// result "won in 31.20 s: damage dealt 1480, taken 310"
/// file "Saves.sav" BASE64
/// resize 600 1600 900
/// checkpoint 60 HASH RANDOM DRAWS OBJECTS TRANSFORMS
/// entry "Deru" health 1480 energy 61.5 form "Deru" level 1 state "Idle" x -2.5 y 0
/// final 2400 HASH RANDOM DRAWS OBJECTS TRANSFORMS
/// input
/// 0 hold "Attack"
/// </code>
/// </remarks>
public static class ReplayFile
{
    /// <summary>
    /// Written on the first line and compared for equality by Read, so raising it makes files with
    /// the earlier number unreadable.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".replay";

    /// <summary>Larger files are refused unread (a recording stops well before this).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const string Magic = "quorvath-replay";
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    // ---- writing ---------------------------------------------------------------------------------------

    public static string Write(Replay r)
    {
        // Values go out without range checks; the limits are kept by Read. A replay must therefore
        // already satisfy them, such as a width from 1 to 16384, for its text to load again.
        ArgumentNullException.ThrowIfNull(r);
        var w = new StringBuilder();
        void Line(params string[] parts) => w.Append(string.Join(' ', parts)).Append('\n');
        string N(long v) => v.ToString(C);

        // Must stay the first line that is neither blank nor a comment, because Read settles
        // whether this is a replay, and in which format, before it looks at any other keyword.
        Line(Magic, N(FormatVersion));
        Line("# A Quorvath replay. `quorvath replay FILE` plays it; `quorvath replay FILE --verify` checks it.");
        Line("version", Quote(r.ProgramVersion));
        Line("build", Quote(r.Build));
        Line("content", Quote(r.Content));
        Line("recorded", Quote(r.Recorded));
        Line("kind", r.Kind);
        // The seed is a ulong and skips N, which takes a long and could not hold values above
        // long.MaxValue.
        Line("seed", r.Seed.ToString(C));
        Line("size", N(r.Width), N(r.Height));
        Line("interval", N(r.Interval));
        Line("frames", N(r.Frames));
        Line("end", r.End == ReplayEnd.Quit ? "quit" : "scene-left");
        foreach (var (k, v) in r.Start) Line("start", Word(k), Word(v));
        foreach (var s in r.Stages) Line("stage", Quote(s.Name), N(s.FirstFrame), N(s.LastFrame));
        if (r.Result is { } result) Line("result", Quote(result));
        // An empty file is written as "-", since an empty string would leave no token between the
        // spaces and the reader would count one value too few. "-" is not in the base64 alphabet,
        // so it cannot be mistaken for contents.
        foreach (var (name, bytes) in r.Files) Line("file", Quote(name), bytes.Length == 0 ? "-" : Convert.ToBase64String(bytes));
        foreach (var s in r.Resizes) Line("resize", N(s.Frame), N(s.Width), N(s.Height));
        // Checkpoints come before the final one and in list order: Read refuses a checkpoint after
        // 'final' and frames that do not rise.
        foreach (var c in r.Checkpoints) WriteCheckpoint(w, "checkpoint", c);
        if (r.Final is { } final) WriteCheckpoint(w, "final", final);
        // Nothing but the script may follow this line, because Read hands everything after it to
        // the input script without looking for keywords.
        Line("input");
        w.Append(r.Input);
        // Ends the file with a line break. A script that lacked one gains it, so it reads back one
        // character longer.
        if (r.Input.Length > 0 && !r.Input.EndsWith('\n')) w.Append('\n');
        return w.ToString();
    }

    private static void WriteCheckpoint(StringBuilder w, string keyword, Checkpoint c)
    {
        // Read takes these columns by position: frame, hash, random state, draws, objects,
        // transforms. The hashes are padded to 16 digits (255 becomes 00000000000000ff) because
        // the reader insists on that length.
        w.Append(keyword).Append(' ').Append(c.Frame.ToString(C)).Append(' ').Append(c.Hash.ToString("x16", C))
            .Append(' ').Append(c.RandomText).Append(' ').Append(c.Draws.ToString(C)).Append(' ').Append(c.Objects.ToString(C))
            .Append(' ').Append(c.Transforms.ToString("x16", C)).Append('\n');
        // Entries carry no frame of their own; they belong to the checkpoint line above them, so
        // no other keyword may come between.
        foreach (var e in c.Entries)
        {
            w.Append("entry ").Append(Word(e.Label));
            foreach (var (k, v) in e.Fields) w.Append(' ').Append(Word(k)).Append(' ').Append(Word(v));
            w.Append('\n');
        }
    }

    // A plain word stays bare; anything a reader could mistake (spaces, quotes, a comment sign, nothing) is quoted.
    private static string Word(string s)
    {
        // An empty text written bare would vanish between its spaces and shift every later name
        // and value by one.
        if (s.Length == 0 || s[0] == '#') return Quote(s);
        foreach (var ch in s)
            if (char.IsWhiteSpace(ch) || ch is '"' or '\\' || char.IsControl(ch)) return Quote(s);
        return s;
    }

    private static string Quote(string s)
    {
        // A line break has to be escaped because Read splits the text into lines before it looks
        // at quotes. Quotes and backslashes are escaped because Tokens gives them a meaning; other
        // characters, tabs included, go through unchanged.
        var q = new StringBuilder(s.Length + 2).Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': q.Append("\\\""); break;
                case '\\': q.Append("\\\\"); break;
                case '\n': q.Append("\\n"); break;
                case '\r': q.Append("\\r"); break;
                default: q.Append(ch); break;
            }
        }
        return q.Append('"').ToString();
    }

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>Reads a replay file; a file that is too large, unreadable or malformed throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Load(string path)
    {
        string text;
        try
        {
            // The size is checked from the file's metadata, before any contents are in memory. The
            // exceptions thrown here pass the catches below untouched, as ReplayFormatException is
            // neither an I/O nor a decoder exception.
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"{path}: there is no such file.");
            if (info.Length > MaxBytes) throw new ReplayFormatException($"{path}: {info.Length} bytes is more than a replay can be ({MaxBytes} bytes).");
            // Strict decoding makes invalid bytes throw; the default would replace them silently
            // and change names or input.
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (DecoderFallbackException)
        {
            // DecoderFallbackException derives from ArgumentException, not IOException, so it
            // needs its own catch.
            throw new ReplayFormatException($"{path}: cannot be read: it is not UTF-8 text.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {FileProblem.Describe(e)}.");
        }
        return Read(text, path);
    }

    public static Replay Read(string text, string source = "replay")
    {
        // Works in one pass over the lines, then checks what only the whole file can show:
        // required lines, the last checkpoint's frame and the script. The source is used only to
        // name the file in messages.
        ArgumentNullException.ThrowIfNull(text);
        var r = new Replay();
        var lines = text.Split('\n');
        // Keywords that passed Once. It serves both to refuse a repeat and, after the loop, to
        // find required lines that are missing.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The checkpoint whose entries are still being read. It joins the replay only when
        // CloseOpen runs, while openEntries is the same list the checkpoint holds, so entries
        // added later show up in it.
        Checkpoint? open = null;
        List<FingerprintEntry>? openEntries = null;
        var started = false;
        var inputAt = -1;

        // Whether the open checkpoint came from a 'final' line; CloseOpen reads it to choose where
        // the checkpoint goes.
        var closingFinal = false;

        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i].TrimEnd('\r');
            // Skipped before CloseOpen can run, so a blank line or comment may stand between a
            // checkpoint and its entries.
            if (line.Length == 0 || line.TrimStart().StartsWith('#')) continue;
            List<string> t;
            try { t = Tokens(line); }
            catch (FormatException e) { throw Bad(source, lineNo, e.Message); }
            if (t.Count == 0) continue;
            var key = t[0];

            if (!started)
            {
                if (key != Magic || t.Count != 2) throw new ReplayFormatException($"{source}: not a Quorvath replay (it does not begin with '{Magic} {FormatVersion}').");
                // Compared as text, so "01" is refused as well as "2".
                if (t[1] != FormatVersion.ToString(C))
                    throw new ReplayFormatException($"{source}: replay format {t[1]}, but this Quorvath reads format {FormatVersion} (the file is from another version of the game).");
                started = true;
                continue;
            }
            // Handled ahead of the switch because it must end the loop: the script's lines follow
            // another grammar and would fail as keywords.
            if (key == "input")
            {
                if (t.Count != 1) throw Bad(source, lineNo, "'input' stands alone on its line; the input script follows it");
                inputAt = i + 1;
                break;
            }
            // Any other keyword ends the checkpoint's run of entries, and an 'entry' after it is
            // refused. Checkpoint and final lines close the previous one themselves, in their case
            // below.
            if (key != "entry" && key != "checkpoint" && key != "final") CloseOpen();
            try
            {
                switch (key)
                {
                    case "version": Once(); r.ProgramVersion = Arg(1); Count(2); break;
                    case "build": Once(); r.Build = Arg(1); Count(2); break;
                    case "content": Once(); r.Content = Arg(1); Count(2); break;
                    case "recorded": Once(); r.Recorded = Arg(1); Count(2); break;
                    case "kind":
                        Once(); Count(2);
                        r.Kind = t[1] is Replay.GameKind or Replay.FightKind ? t[1] : throw new FormatException($"unknown kind '{t[1]}' (game, fight)");
                        break;
                    case "seed":
                        Once(); Count(2);
                        // Digits only, with no sign or spaces, over the full ulong range, which
                        // Long below could not cover.
                        r.Seed = ulong.TryParse(t[1], NumberStyles.None, C, out var seed) ? seed : throw new FormatException($"seed '{t[1]}' is not a whole number");
                        break;
                    case "size": Once(); Count(3); r.Width = Int(1, 1, 16384); r.Height = Int(2, 1, 16384); break;
                    case "interval": Once(); Count(2); r.Interval = Int(1, 1, 1_000_000); break;
                    case "frames": Once(); Count(2); r.Frames = Long(1, 0, 1_000_000_000); break;
                    case "end":
                        Once(); Count(2);
                        r.End = t[1] switch { "quit" => ReplayEnd.Quit, "scene-left" => ReplayEnd.SceneLeft, _ => throw new FormatException($"unknown end '{t[1]}' (quit, scene-left)") };
                        break;
                    case "start": Count(3); r.Start.Add(new(t[1], t[2])); break;
                    case "stage": Count(4); r.Stages.Add(new ReplayStage(t[1], Long(2, 1, 1_000_000_000), Long(3, 0, 1_000_000_000))); break;
                    case "result": Once(); Count(2); r.Result = t[1]; break;
                    case "file":
                        Count(3);
                        // Names must match exactly, including case. This keeps a shared file from
                        // bringing in data under any other name.
                        if (!Replay.DataFileNames.Contains(t[1]))
                            throw new FormatException($"a replay carries only the data files {string.Join(", ", Replay.DataFileNames)}, not '{t[1]}'");
                        if (r.Files.ContainsKey(t[1])) throw new FormatException($"the file '{t[1]}' is given twice");
                        r.Files[t[1]] = t[2] == "-" ? [] : Base64(t[2]);
                        break;
                    case "resize": Count(4); r.Resizes.Add(new ReplayResize(Long(1, 1, 1_000_000_000), Int(2, 1, 16384), Int(3, 1, 16384))); break;
                    case "checkpoint":
                    case "final":
                        // Comes first because the checks below look at r.Final and the last of
                        // r.Checkpoints, which are filled only once the previous checkpoint is
                        // closed.
                        CloseOpen();
                        Count(7);
                        if (key == "final" && r.Final is not null) throw new FormatException("a second 'final' checkpoint");
                        if (key == "checkpoint" && r.Final is not null) throw new FormatException("a checkpoint after the final one");
                        var frame = Long(1, 0, 1_000_000_000);
                        // Equal frames are refused too: after frame 60, another 60 fails and 61
                        // passes.
                        if (key == "checkpoint" && r.Checkpoints.Count > 0 && frame <= r.Checkpoints[^1].Frame)
                            throw new FormatException($"checkpoint frames must rise (frame {frame} after {r.Checkpoints[^1].Frame})");
                        // Set only after CloseOpen, which still needed the value belonging to the
                        // previous checkpoint.
                        closingFinal = key == "final";
                        openEntries = new List<FingerprintEntry>();
                        open = new Checkpoint(frame, Hex(2), RandomState(3), Long(4, 0, long.MaxValue), Int(5, 0, int.MaxValue), Hex(6), openEntries);
                        break;
                    case "entry":
                        if (open is null) throw new FormatException("an 'entry' belongs after a checkpoint");
                        // Keyword, label and pairs always make an even count: "entry Deru health
                        // 1480" has 4 tokens. Two tokens are fine and give an entry without
                        // fields.
                        if (t.Count < 2 || t.Count % 2 != 0) throw new FormatException("'entry' takes a label, then pairs of field name and value");
                        var fields = new List<KeyValuePair<string, string>>();
                        for (var f = 2; f < t.Count; f += 2) fields.Add(new(t[f], t[f + 1]));
                        openEntries!.Add(new FingerprintEntry(t[1], fields));
                        break;
                    default:
                        throw new FormatException($"unknown entry '{key}'");
                }
            }
            catch (FormatException e) when (e is not ReplayFormatException)
            {
                // The case code and its helpers throw plain FormatException without a place; the
                // source and line are added here.
                throw Bad(source, lineNo, e.Message);
            }

            void Once()
            {
                if (!seen.Add(key)) throw new FormatException($"'{key}' is given twice");
            }
            void Count(int n)
            {
                // n includes the keyword, so Count(3) for 'size' asks for two values and the
                // message says 2.
                if (t.Count != n) throw new FormatException($"'{key}' takes {n - 1} value{(n == 2 ? "" : "s")}, not {t.Count - 1}");
            }
            string Arg(int at) => t[at];
            // A leading minus is allowed to parse so that -5 meets the range check and its
            // message; separators and spaces are refused.
            long Long(int at, long min, long max) =>
                long.TryParse(t[at], NumberStyles.AllowLeadingSign, C, out var v) && v >= min && v <= max
                    ? v : throw new FormatException($"'{t[at]}' is not a whole number from {min} to {max}");
            // The cast cannot overflow, as both bounds are ints.
            int Int(int at, int min, int max) => (int)Long(at, min, max);
            ulong Hex(int at) => t[at].Length == 16 && ulong.TryParse(t[at], NumberStyles.AllowHexSpecifier, C, out var v)
                ? v : throw new FormatException($"'{t[at]}' is not a 16-digit hexadecimal hash");
            (uint, uint, uint, uint) RandomState(int at)
            {
                var s = t[at];
                // The 128-bit parse only proves that all 32 characters are hex digits; its value
                // is dropped. The state is then cut into four 8-digit words in the order
                // RandomText writes them, Word(1) being characters 8 to 15.
                if (s.Length != 32 || !UInt128.TryParse(s, NumberStyles.AllowHexSpecifier, C, out _))
                    throw new FormatException($"'{s}' is not a 32-digit hexadecimal random state");
                uint Word(int k) => uint.Parse(s.AsSpan(k * 8, 8), NumberStyles.AllowHexSpecifier, C);
                return (Word(0), Word(1), Word(2), Word(3));
            }
        }
        // The 'input' line leaves the loop before the CloseOpen inside it, so the last checkpoint,
        // usually the final one, would be lost without this call.
        CloseOpen();

        if (!started) throw new ReplayFormatException($"{source}: not a Quorvath replay (the file is empty).");
        // Lines not listed here may be absent, and the Replay's own defaults then stand, such as
        // its default interval.
        foreach (var required in (string[])["version", "content", "kind", "seed", "size", "frames", "end"])
            if (!seen.Contains(required)) throw new ReplayFormatException($"{source}: the replay has no '{required}' line.");
        if (inputAt < 0) throw new ReplayFormatException($"{source}: the replay has no 'input' line (its input script follows that line).");
        // Uses the final checkpoint's frame, else that of the last checkpoint, which is the
        // highest since they rise. With neither it is 0 and passes; a frame equal to the recorded
        // count passes too.
        var last = r.Final?.Frame ?? (r.Checkpoints.Count > 0 ? r.Checkpoints[^1].Frame : 0);
        if (last > r.Frames) throw new ReplayFormatException($"{source}: a checkpoint at frame {last} lies past the recording's {r.Frames} frames.");

        r.Input = string.Join('\n', lines.Skip(inputAt));
        // The script is checked now, with the file's own line numbers, so a bad one never starts a run.
        try { InputScript.Parse(new string('\n', inputAt) + r.Input, source); }
        catch (FormatException e) { throw new ReplayFormatException(e.Message); }
        return r;

        void CloseOpen()
        {
            // Does nothing when no checkpoint is open, so callers need not check. Clearing open
            // afterwards is what makes a stray 'entry' fail.
            if (open is null) return;
            var done = open;
            if (closingFinal) r.Final = done; else r.Checkpoints.Add(done);
            open = null;
        }
    }

    private static ReplayFormatException Bad(string source, int line, string problem) => new($"{source}:{line}: {problem}");

    private static byte[] Base64(string s)
    {
        // Replaces the library's message with one about the file; Read's catch then adds the line.
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { throw new FormatException("the file's contents are not base64"); }
    }

    // Words separated by spaces; "quoted texts" with \" \\ \n \r inside.
    private static List<string> Tokens(string line)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            // Only space and tab separate tokens. Other white space would become part of a bare
            // word, and Word quotes it when writing.
            if (line[i] == ' ' || line[i] == '\t') { i++; continue; }
            if (line[i] != '"')
            {
                var start = i;
                while (i < line.Length && line[i] != ' ' && line[i] != '\t')
                {
                    if (line[i] == '"') throw new FormatException("a quote inside a word");
                    i++;
                }
                tokens.Add(line[start..i]);
                continue;
            }
            // Built even when nothing is inside, so "" yields an empty token and an empty version
            // or name survives the round trip.
            var text = new StringBuilder();
            i++;
            while (true)
            {
                // A quoted text cannot run over several lines, since only one line is given here.
                if (i >= line.Length) throw new FormatException("a quoted text is not closed");
                var ch = line[i++];
                if (ch == '"') break;
                if (ch != '\\') { text.Append(ch); continue; }
                if (i >= line.Length) throw new FormatException("a quoted text ends in a backslash");
                text.Append(line[i++] switch
                {
                    '"' => '"',
                    '\\' => '\\',
                    'n' => '\n',
                    'r' => '\r',
                    var other => throw new FormatException($"unknown escape '\\{other}' in a quoted text"),
                });
            }
            // Refuses "a"b and "a""b", which would otherwise split into two tokens without a
            // separator.
            if (i < line.Length && line[i] != ' ' && line[i] != '\t') throw new FormatException("a quoted text runs into the next word");
            tokens.Add(text.ToString());
        }
        return tokens;
    }
}
