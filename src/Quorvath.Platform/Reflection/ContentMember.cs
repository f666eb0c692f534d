/*
 * Wraps one field or property behind a common get and set, with the kind that decides how it is
 * copied. Exactly one of the two backing references is set, and GetValue and SetValue branch on
 * it. TypeModel creates the instances and builds its compiled copy from Member instead of calling
 * these reflective accessors.
 */
using System.Reflection;

namespace Quorvath.Platform;

/// <summary>A field or property that content files can set and that copies carry over.</summary>
public sealed class ContentMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal ContentMember(MemberInfo member, Type type, MemberKind kind, Type? elementType, MemberKind elementKind)
    {
        _field = member as FieldInfo;
        _property = member as PropertyInfo;
        Member = member;
        Name = member.Name;
        Type = type;
        Kind = kind;
        ElementType = elementType;
        ElementKind = elementKind;
    }

    public string Name { get; }
    public MemberInfo Member { get; }
    public Type Type { get; }
    public MemberKind Kind { get; }
    /// <summary>Element type of a list or array member.</summary>
    public Type? ElementType { get; }
    /// <summary>
    /// Equals Kind when the member is no list or array; ElementType is null then.
    /// </summary>
    public MemberKind ElementKind { get; }

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public override string ToString() => $"{Name} ({Type.Name}, {Kind})";
}
