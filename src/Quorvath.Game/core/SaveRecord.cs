/*
 * Gives five record classes with the same key and value shape one generic face, so store code can
 * find, change, create and print a record without knowing its type. Each class implements the
 * interface explicitly over its own fields and constructor, so these members are reached through
 * the interface or a constrained type parameter and not on the class itself. Nothing is copied or
 * cached: reading or setting Value goes straight to the record's field.
 */
using System.Globalization;

namespace Quorvath.Game;

/// <summary>What the store and the file code need of each of the five record types, so each rule is written once.</summary>
internal interface ISaveRecord<TSelf, TValue> where TSelf : class, ISaveRecord<TSelf, TValue>
{
    string? Key { get; }
    TValue Value { get; set; }

    /// <summary>
    /// Static abstract, so generic code holding just the type parameter can build a record with its
    /// key and value; a new() constraint could not pass arguments.
    /// </summary>
    static abstract TSelf Create(string? key, TValue value);

    /// <summary>The class name in the file, e.g. "StringData".</summary>
    static abstract string ClassName { get; }

    /// <summary>The value as the log writes it.</summary>
    static abstract string Text(TValue value);
}

public partial class StringData : ISaveRecord<StringData, string?>
{
    string? ISaveRecord<StringData, string?>.Key => key;
    /// <summary>
    /// In the setter, value is the incoming argument and hides the field, hence this.value; in the
    /// getter, the same word is the field.
    /// </summary>
    string? ISaveRecord<StringData, string?>.Value { get => value; set => this.value = value; }
    static StringData ISaveRecord<StringData, string?>.Create(string? key, string? value) => new(key, value);
    static string ISaveRecord<StringData, string?>.ClassName => nameof(StringData);
    /// <summary>
    /// A null string gives empty text here, so null and "" look alike; SaveTool prints them
    /// differently.
    /// </summary>
    static string ISaveRecord<StringData, string?>.Text(string? value) => value ?? "";
}

public partial class FloatData : ISaveRecord<FloatData, float>
{
    string? ISaveRecord<FloatData, float>.Key => key;
    float ISaveRecord<FloatData, float>.Value { get => value; set => this.value = value; }
    static FloatData ISaveRecord<FloatData, float>.Create(string? key, float value) => new(key, value);
    static string ISaveRecord<FloatData, float>.ClassName => nameof(FloatData);
    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine: 1.5 gives "1.5", not
    /// "1,5".
    /// </summary>
    static string ISaveRecord<FloatData, float>.Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

public partial class IntData : ISaveRecord<IntData, int>
{
    string? ISaveRecord<IntData, int>.Key => key;
    int ISaveRecord<IntData, int>.Value { get => value; set => this.value = value; }
    static IntData ISaveRecord<IntData, int>.Create(string? key, int value) => new(key, value);
    static string ISaveRecord<IntData, int>.ClassName => nameof(IntData);
    static string ISaveRecord<IntData, int>.Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public partial class LongData : ISaveRecord<LongData, long>
{
    string? ISaveRecord<LongData, long>.Key => key;
    long ISaveRecord<LongData, long>.Value { get => value; set => this.value = value; }
    static LongData ISaveRecord<LongData, long>.Create(string? key, long value) => new(key, value);
    static string ISaveRecord<LongData, long>.ClassName => nameof(LongData);
    static string ISaveRecord<LongData, long>.Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

public partial class BoolData : ISaveRecord<BoolData, bool>
{
    string? ISaveRecord<BoolData, bool>.Key => key;
    bool ISaveRecord<BoolData, bool>.Value { get => value; set => this.value = value; }
    static BoolData ISaveRecord<BoolData, bool>.Create(string? key, bool value) => new(key, value);
    static string ISaveRecord<BoolData, bool>.ClassName => nameof(BoolData);
    /// <summary>
    /// Capitalised, unlike the lower-case words SaveTool prints; bool.TryParse accepts both.
    /// </summary>
    static string ISaveRecord<BoolData, bool>.Text(bool value) => value ? "True" : "False";
}
