/*
 * Holds the save in memory between SaveFileReader, which fills it from decoded bytes, and
 * SaveFileWriter, which writes these class names into the stream, so renaming a type changes the
 * file.
 */
namespace Quorvath.Game;

/// <summary>
/// The whole save: five typed lists of key/value records. Any list may be null when read from a file;
/// every operation treats a null list like an empty one.
/// </summary>
[Serializable]
public class GameSaveData
{
    /// <summary>
    /// Reader and writer take the member names from these fields with nameof: after a rename, a
    /// list in an older save reads as null.
    /// </summary>
    public List<StringData>? stringData;
    public List<FloatData>? floatData;
    public List<IntData>? intData;
    public List<LongData>? longData;
    public List<BoolData>? boolData;

    public GameSaveData()
    {
        stringData = new List<StringData>();
        floatData = new List<FloatData>();
        intData = new List<IntData>();
        longData = new List<LongData>();
        boolData = new List<BoolData>();
    }
}

[Serializable]
public partial class StringData
{
    /// <summary>
    /// Null is written as a null record; a string object met again is written as a reference to the
    /// first.
    /// </summary>
    public string? key;
    public string? value;

    public StringData(string? key, string? value)
    {
        this.key = key;
        this.value = value;
    }
}

[Serializable]
public partial class FloatData
{
    public string? key;
    /// <summary>
    /// Saved as its raw 32 bits, so no rounding occurs.
    /// </summary>
    public float value;

    public FloatData(string? key, float value)
    {
        this.key = key;
        this.value = value;
    }
}

[Serializable]
public partial class IntData
{
    public string? key;
    public int value;

    public IntData(string? key, int value)
    {
        this.key = key;
        this.value = value;
    }
}

[Serializable]
public partial class LongData
{
    public string? key;
    public long value;

    public LongData(string? key, long value)
    {
        this.key = key;
        this.value = value;
    }
}

[Serializable]
public partial class BoolData
{
    public string? key;
    /// <summary>
    /// Saved as one byte, 1 or 0.
    /// </summary>
    public bool value;

    public BoolData(string? key, bool value)
    {
        this.key = key;
        this.value = value;
    }
}
