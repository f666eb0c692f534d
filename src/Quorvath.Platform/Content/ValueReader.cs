/*
 * Fills an object's fields from a YAML map, using TypeModel to find each member and its kind.
 * ApplyFields hands the value of each known field to TryRead, which deals with references,
 * records, lists and arrays and passes plain values to TryReadValue; records and general structs
 * lead back to ApplyFields, so nesting is handled by recursion. A reference is not looked up here:
 * it goes to the defer callback with an action that stores the object later. A wrong value goes to
 * the error callback with the path of the field, and reading continues with the next field.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Quorvath.Platform.Content;

/// <summary>Turns YAML values into field values of a declared type; references are handed back for later resolution.</summary>
internal sealed class ValueReader
{
    private readonly Action<string, YNode> _error;
    private readonly Action<PendingReference> _defer;

    public ValueReader(Action<string, YNode> error, Action<PendingReference> defer)
    {
        _error = error;
        _defer = defer;
    }

    /// <summary>Sets each field of <paramref name="target"/> named in <paramref name="fields"/>.</summary>
    public void ApplyFields(object target, YMap fields, string where, SceneObject owner)
    {
        var model = TypeModel.Of(target.GetType());
        foreach (var (name, value) in fields.Entries)
        {
            if (name.StartsWith('-'))
            {
                _error($"{where}: {name[1..]}: cannot be removed: nothing inherited sets it", KeyNode(fields, name, value));
                continue;
            }
            var member = model.Find(name);
            if (member is null)
            {
                _error($"{where}: {name}: {WhyUnknown(target.GetType(), name)}", KeyNode(fields, name, value));
                continue;
            }
            var prefix = $"{where}: {member.Name}";
            // False leaves the field as it is: either an error was reported, or the value is a
            // reference and the lambda sets it later. A null that was read successfully is
            // assigned.
            if (TryRead(member.Type, member.Kind, member.ElementType, member.ElementKind, value, prefix, owner,
                    v => member.SetValue(target, v), out var result))
                member.SetValue(target, result);
        }
    }

    /// <summary>
    /// Wraps the key in a scalar carrying the key's own mark, so an error about a name points at
    /// the name and not at its value.
    /// </summary>
    private static YNode KeyNode(YMap map, string key, YNode value) => new YScalar { Mark = map.MarkOf(key), Value = key };

    private static string WhyUnknown(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Base types are visited one by one, since reflection on a derived type does not return
        // the private members of its bases.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMember(name, flags).FirstOrDefault();
            if (m is not null) return $"{type.Name} has '{name}' but content cannot set it (run-time state, or a type content cannot hold)";
        }
        return $"{type.Name} has no field '{name}'";
    }

    /// <summary>Reads a value; returns false when it was deferred (a reference) or wrong (an error is reported).</summary>
    private bool TryRead(Type type, MemberKind kind, Type? elementType, MemberKind elementKind, YNode node, string where,
        SceneObject owner, Action<object?> assignLater, out object? value)
    {
        value = null;
        switch (kind)
        {
            case MemberKind.Value:
                return TryReadValue(type, node, where, owner, out value);
            case MemberKind.SceneReference:
            case MemberKind.AssetReference:
                if (node is YScalar { IsNull: true }) return true;
                if (node is not YScalar s) { _error($"{where}: expected a path", node); return false; }
                // Returning false keeps the caller from writing now; assignLater does the write,
                // into the field or list slot the caller captured.
                _defer(new PendingReference(owner, s.Text.Trim(), type, node, where, assignLater));
                return false;
            case MemberKind.Record:
                if (node is YScalar { IsNull: true }) return true;
                if (node is not YMap m) { _error($"{where}: expected a mapping of {type.Name}'s fields", node); return false; }
                var model = TypeModel.Of(type);
                if (!model.CanCreate) { _error($"{where}: {type.Name} cannot be created", node); return false; }
                value = model.Create();
                // The record is returned even if some of its fields fail, so one bad field does
                // not lose the others.
                ApplyFields(value, m, where, owner);
                return true;
            case MemberKind.List:
            case MemberKind.Array:
                if (node is YScalar { IsNull: true }) return true;
                if (node is not YSeq q) { _error($"{where}: expected a list", node); return false; }
                // The collection has its full length from the start, so slots match positions in
                // the YAML list. For a list of int, [1, x, 3] reports item [1] and gives 1, 0, 3.
                var count = q.Items.Count;
                // One collection is built; deferred elements are written into their slots when they resolve.
                System.Collections.IList target = kind == MemberKind.Array
                    ? Array.CreateInstance(elementType!, count)
                    : NewList(elementType!, count);
                for (var i = 0; i < count; i++)
                {
                    // The lambda needs its own copy: the loop's i is one shared variable and
                    // equals count once the loop has ended.
                    var index = i;
                    if (TryRead(elementType!, elementKind, null, elementKind, q.Items[i], $"{where}[{i}]", owner,
                            v => target[index] = v, out var item))
                        target[i] = item;
                }
                value = target;
                return true;
            default:
                _error($"{where}: content cannot hold this field", node);
                return false;
        }
    }

    /// <summary>
    /// The constructor argument sets only the capacity, so the list is padded to count to allow
    /// writes by index. Value types are padded with a boxed default, as a List of int refuses null.
    /// </summary>
    private static System.Collections.IList NewList(Type elementType, int count)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), count)!;
        var fill = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        for (var i = 0; i < count; i++) list.Add(fill);
        return list;
    }

    /// <summary>
    /// The order of the tests matters: vectors, Quaternion and Color are structs too, and must be
    /// caught before the general struct case asks for a mapping.
    /// </summary>
    private bool TryReadValue(Type type, YNode node, string where, SceneObject owner, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (node is YScalar { IsNull: true }) return true;
            type = nullable;
        }
        if (type == typeof(Vector2)) return Floats(node, 2, where, out var f2) && Set(new Vector2(f2[0], f2[1]), out value);
        if (type == typeof(Vector3)) return Floats(node, 3, where, out var f3) && Set(new Vector3(f3[0], f3[1], f3[2]), out value);
        if (type == typeof(Vector4)) return Floats(node, 4, where, out var f4) && Set(new Vector4(f4[0], f4[1], f4[2], f4[3]), out value);
        if (type == typeof(Quaternion)) return Floats(node, 3, where, out var e) && Set(Rotations.FromEuler(e[0], e[1], e[2]), out value);
        if (type == typeof(Color)) return ReadColor(node, where, out value);
        // decimal is named because it is a struct but not a primitive; it is read from a single
        // value below.
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && type != typeof(decimal))
        {
            // Other structs: a mapping of their fields.
            if (node is not YMap m) { _error($"{where}: expected a mapping of {type.Name}'s fields", node); return false; }
            // The struct stays in one box, so ApplyFields fills the very object that is returned;
            // a typed local would be copied into a new box by the call.
            var boxed = Activator.CreateInstance(type)!;
            ApplyFields(boxed, m, where, owner);
            value = boxed;
            return true;
        }
        if (node is not YScalar s) { _error($"{where}: expected a single value, not a {(node is YSeq ? "list" : "mapping")}", node); return false; }
        var text = s.Text.Trim();
        // Of null scalars, only an unquoted ~ or null gives null; any other gives its Value, or an
        // empty string if that is null. Value is used and not the trimmed text, so its surrounding
        // spaces survive.
        if (type == typeof(string)) { value = s.IsNull && !s.Quoted && s.Value is "~" or "null" ? null : s.Value ?? ""; return true; }
        if (type == typeof(bool))
        {
            if (text is "true" or "True") { value = true; return true; }
            if (text is "false" or "False") { value = false; return true; }
            _error($"{where}: '{text}' is not true or false", node);
            return false;
        }
        if (type.IsEnum)
        {
            // TryParse also accepts numbers, so IsDefined turns away 7 for an enum without such a
            // value. Flags enums pass without it, as a combination such as "A, B" need not be a
            // defined value itself.
            if (Enum.TryParse(type, text, ignoreCase: false, out var ev) && (Enum.IsDefined(type, ev!) || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                value = ev;
                return true;
            }
            _error($"{where}: '{text}' is not one of {string.Join(", ", Enum.GetNames(type))}", node);
            return false;
        }
        if (type == typeof(char))
        {
            if (text.Length == 1) { value = text[0]; return true; }
            _error($"{where}: expected one character", node);
            return false;
        }
        try
        {
            // The invariant culture makes 1.5 read the same whatever the machine's settings. For
            // an int field 1.5 throws FormatException, and 300 for a byte throws
            // OverflowException; both become an error below.
            value = System.Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
            // NaN parses without an exception, so it needs a test of its own.
            if (value is float fv && !float.IsFinite(fv) || value is double dv && !double.IsFinite(dv))
            {
                _error($"{where}: '{text}' is not a finite number", node);
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            _error($"{where}: '{text}' is not a valid {Friendly(type)}", node);
            return false;
        }
    }

    private static string Friendly(Type t) => t == typeof(int) ? "whole number" : t == typeof(long) ? "whole number" :
        t == typeof(float) || t == typeof(double) ? "number" : t.Name;

    private static bool Set<T>(T v, out object? value) { value = v; return true; }

    /// <summary>
    /// With n = 3, the scalar 2 gives 2, 2, 2 and [1, 2, 3] is taken in order, while [1, 2] is an
    /// error. The item number in the message counts from 1. After a false result the array may be
    /// partly filled.
    /// </summary>
    private bool Floats(YNode node, int n, string where, out float[] values)
    {
        values = new float[n];
        if (node is YScalar sc && n > 1 && float.TryParse(sc.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var single))
        {
            // A single number for a vector means all components (handy for scale).
            Array.Fill(values, single);
            return true;
        }
        if (node is not YSeq q || q.Items.Count != n)
        {
            _error($"{where}: expected a list of {n} numbers", node);
            return false;
        }
        for (var i = 0; i < n; i++)
        {
            if (q.Items[i] is not YScalar s || !float.TryParse(s.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                _error($"{where}: item {i + 1} is not a number", q.Items[i]);
                return false;
            }
        }
        return true;
    }

    private bool ReadColor(YNode node, string where, out object? value)
    {
        value = null;
        if (node is YScalar s)
        {
            if (Color.TryParseHex(s.Text, out var c)) { value = c; return true; }
            _error($"{where}: '{s.Text}' is not a colour (#RRGGBB or #RRGGBBAA)", node);
            return false;
        }
        // The length is tested first, so a list of the wrong size gets the colour message and not
        // the one from Floats. [1, 0.5, 0] gets alpha 1. Scalars have returned above, so a lone
        // number is not spread over the channels as it is for vectors.
        if (node is YSeq q && q.Items.Count is 3 or 4 && Floats(node, q.Items.Count, where, out var f))
        {
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }
        _error($"{where}: expected a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])", node);
        return false;
    }

    /// <summary>Reads a value of a plain type (used for object properties such as position).</summary>
    public bool TryReadPlain(Type type, YNode node, string where, SceneObject owner, out object? value) =>
        TryReadValue(type, node, where, owner, out value);
}

/// <summary>A path written in a field, resolved once the whole tree exists.</summary>
internal sealed record PendingReference(SceneObject Owner, string Path, Type Type, YNode Node, string Where, Action<object?> Assign);
