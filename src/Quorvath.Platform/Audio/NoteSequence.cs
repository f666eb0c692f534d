/*
 * Turns a track's step notation into notes on a step grid, and note names into MIDI numbers and
 * frequencies. Parse works in two passes: Expand flattens groups and repeats into a plain token
 * list, calling itself for each group and sharing one position in the text, then a loop walks the
 * tokens, one grid step each. Bad notation raises FormatException, which SynthPlan.Build turns
 * into InvalidDataException.
 */
using System.Globalization;

namespace Quorvath.Platform.Audio;

/// <summary>A note of a track: where it starts, how many steps it lasts, its pitch (null for a hit) and loudness.</summary>
public readonly record struct SequencedNote(int Step, int Steps, float? Midi, float Velocity);

/// <summary>Reads the step notation of <see cref="MusicTrack.Notes"/>.</summary>
public static class NoteSequence
{
    public const float SoftHit = 0.55f;
    private const int MaxSteps = 1 << 16;

    /// <summary>The notes and the number of steps the text spans; a <see cref="FormatException"/> names the first bad token.</summary>
    public static List<SequencedNote> Parse(string text, out int totalSteps)
    {
        var tokens = new List<string>();
        var pos = 0;
        Expand(text ?? "", ref pos, tokens, depth: 0);
        // Expand returns early only at a ')', and at the top level there is no open group for it
        // to close.
        if (pos < (text ?? "").Length) throw new FormatException($"unmatched ')' at {pos + 1}");

        var notes = new List<SequencedNote>();
        var step = 0;
        var lastOnset = -1;
        var lastCount = 0; // notes of the last onset, which '-' extends
        foreach (var token in tokens)
        {
            switch (token)
            {
                case ".":
                    // With no notes left to extend, a '-' after a rest takes a step but lengthens
                    // nothing.
                    lastCount = 0;
                    break;
                case "-":
                    // The last onset's notes are the final lastCount entries, so a whole chord
                    // grows: "G4+B4 - -" gives two notes of 3 steps each.
                    for (var i = notes.Count - lastCount; i < notes.Count; i++)
                        if (notes[i].Step == lastOnset) notes[i] = notes[i] with { Steps = notes[i].Steps + 1 };
                    break;
                case "x":
                case "X":
                    notes.Add(new SequencedNote(step, 1, null, token == "X" ? 1f : SoftHit));
                    lastOnset = step;
                    lastCount = 1;
                    break;
                default:
                    var parts = token.Split('+');
                    foreach (var part in parts)
                    {
                        var midi = ParseNote(part) ?? throw new FormatException($"'{token}' is not a note, chord, '-', '.', 'x' or 'X'");
                        notes.Add(new SequencedNote(step, 1, midi, 1f));
                    }
                    lastOnset = step;
                    lastCount = parts.Length;
                    break;
            }
            if (++step > MaxSteps) throw new FormatException($"more than {MaxSteps} steps");
        }
        totalSteps = step;
        return notes;
    }

    /// <summary>MIDI number of a name such as "C4", "F#3" or "Bb2" (C4 is 60, A4 is 69); null when it is not one.</summary>
    public static int? ParseNote(string name)
    {
        if (name.Length < 2) return null;
        var semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return null;
        var i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9) return null;
        // C4 gives (4 + 1) * 12 + 0 = 60. An accidental may take semis to -1 or 12, so Cb4 is 59
        // and B#4 is 72.
        return (octave + 1) * 12 + semis;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Reads from pos to the end of the text or to a ')', and leaves pos on that ')' for the caller
    /// to check and skip.
    /// </summary>
    private static void Expand(string text, ref int pos, List<string> output, int depth)
    {
        while (pos < text.Length)
        {
            var c = text[pos];
            if (char.IsWhiteSpace(c) || c == '|') { pos++; continue; }
            if (c == ')') return; // the caller checks it closes a group
            if (c == '(')
            {
                var open = pos++;
                var group = new List<string>();
                Expand(text, ref pos, group, depth + 1);
                if (pos >= text.Length || text[pos] != ')') throw new FormatException($"'(' at {open + 1} is not closed");
                pos++;
                var times = 1;
                // The '*' must touch the ')': after a space, "*4" becomes a token of its own,
                // which Parse rejects as a note.
                if (pos < text.Length && text[pos] == '*')
                {
                    var start = ++pos;
                    while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
                    if (!int.TryParse(text.AsSpan(start, pos - start), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > 1024)
                        throw new FormatException($"repeat count after ')' at {start} must be 1 to 1024");
                }
                // Checked before copying, and in long arithmetic, so nested repeats such as
                // "((x)*1024)*1024" fail before their list is built.
                if (group.Count * (long)times + output.Count > MaxSteps) throw new FormatException($"more than {MaxSteps} steps");
                // Tokens are copied, not notes, so in "(- C4)*2" the second '-' extends the C4 of
                // the first pass.
                for (var i = 0; i < times; i++) output.AddRange(group);
                continue;
            }
            var begin = pos;
            while (pos < text.Length && !char.IsWhiteSpace(text[pos]) && text[pos] is not ('(' or ')' or '|')) pos++;
            output.Add(text[begin..pos]);
        }
    }
}
