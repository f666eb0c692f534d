/*
 * Makes a new input by applying a few random edits to a copy of a parent's bytes. Mutate picks how
 * many edits to stack and passes one working list to Step, which changes it in place, so a later
 * edit works on the result of the earlier ones. The second input is only read, as a source of
 * stretches to splice in. The choices are drawn from the Random passed in, so adding or reordering
 * draws changes what a given seed produces.
 */
namespace Quorvath.Fuzz;

/// <summary>Stacked byte mutations (flips, edge values, tokens, cuts, copies and splices of two corpus inputs).</summary>
public sealed class Mutator(Random random, IReadOnlyList<byte[]> tokens)
{
    private const int MaxLength = 1 << 20;
    private static readonly byte[] Edges = [0, 1, 0x7F, 0x80, 0xFF, (byte)'\n', (byte)' ', (byte)'\t', 0xC3, 0xEF];

    public FuzzInput Mutate(FuzzInput parent, FuzzInput other)
    {
        var data = new List<byte>(parent.Data);
        // Gives 1, 2, 4 or 8 steps with equal chance.
        var steps = 1 << random.Next(4);
        for (var s = 0; s < steps; s++) Step(data, other.Data);
        // Trimmed after the last step because steps can overshoot: the repeat in case 5 tests the
        // size before each insert, and cases 0 and 6 do not test it.
        if (data.Count > MaxLength) data.RemoveRange(MaxLength, data.Count - MaxLength);
        return new FuzzInput(parent.Label, [.. data]);
    }

    private void Step(List<byte> data, byte[] other)
    {
        int At(int extra = 0) => random.Next(data.Count + extra);
        // Empty data allows only case 0: the overwriting and cutting cases need an existing byte,
        // while At(1) on an empty list gives the valid insert position 0.
        switch (random.Next(data.Count == 0 ? 1 : 10))
        {
            case 0:
                var token = tokens.Count > 0 && random.Next(3) > 0 ? tokens[random.Next(tokens.Count)] : [Edges[random.Next(Edges.Length)]];
                data.InsertRange(At(1), token);
                break;
            case 1: data[At()] ^= (byte)(1 << random.Next(8)); break;
            case 2: data[At()] = Edges[random.Next(Edges.Length)]; break;
            case 3: data[At()] = (byte)random.Next(256); break;
            case 4:
            {
                var from = At();
                // Clamped to the bytes left: with 10 bytes and from 8, at most 2 go.
                data.RemoveRange(from, Math.Min(data.Count - from, 1 + random.Next(Math.Min(64, data.Count))));
                break;
            }
            case 5:
            {
                // Repeat a stretch: deep nesting and long values come from here.
                var from = At();
                var length = Math.Min(data.Count - from, 1 + random.Next(32));
                var piece = data.GetRange(from, length);
                // One time in eight the limit is 2000 copies instead of 8.
                var times = 1 + random.Next(random.Next(8) == 0 ? 2000 : 8);
                for (var t = 0; t < times && data.Count < MaxLength; t++) data.InsertRange(from, piece);
                break;
            }
            case 6:
            {
                if (other.Length == 0) break;
                var from = random.Next(other.Length);
                var length = Math.Min(other.Length - from, 1 + random.Next(256));
                data.InsertRange(At(1), other.AsSpan(from, length).ToArray());
                break;
            }
            case 7:
            {
                // Overwrite with a token at the same place (swap a value, a bracket, a record type).
                var word = tokens.Count > 0 ? tokens[random.Next(tokens.Count)] : [0];
                var at = At();
                for (var k = 0; k < word.Length && at + k < data.Count; k++) data[at + k] = word[k];
                break;
            }
            case 8:
            {
                // A little-endian number made interesting (lengths, counts, ids in binary formats).
                int[] values = [0, -1, 1, 255, 256, 65535, 65536, int.MaxValue, int.MinValue, 1 << 22, 1 << 24];
                var v = BitConverter.GetBytes(values[random.Next(values.Length)]);
                var at = At();
                // Near the end only the bytes that fit are written, so the length stays the same.
                for (var k = 0; k < 4 && at + k < data.Count; k++) data[at + k] = v[k];
                break;
            }
            default:
                data.RemoveRange(At(), 1);
                break;
        }
    }
}
