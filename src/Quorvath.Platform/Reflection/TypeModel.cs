/*
 * Reflects over a type once to find the members content may set, and caches the result per type.
 * The constructor walks the inheritance chain and passes each member through TryDescribe, which
 * either classifies it by MemberKind or drops it. Those kinds then drive BuildCopy, which turns
 * the member list into one compiled delegate. CopyInto compiles that delegate on first use unless
 * PrepareCopy has already done so.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvath.Platform;

/// <summary>
/// What the engine knows about a component or record type: its content members (in declaration order,
/// base class first), a factory, and a compiled copy routine used when spawning.
/// </summary>
public sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();

    private readonly Dictionary<string, ContentMember> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until first needed. Two threads may both find it null and compile; the delegates do the
    /// same work, so whichever is stored last serves.
    /// </summary>
    private Action<object, object, CloneContext>? _copy;
    private readonly Func<object>? _factory;

    private TypeModel(Type type)
    {
        Type = type;
        var members = new List<ContentMember>();
        var chain = new Stack<Type>();
        // Pushing from the derived type upwards makes the stack enumerate base first: for C : B :
        // Component it pushes C, then B, and yields B, then C. Stopping at Component keeps its own
        // members out of content.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            // DeclaredOnly lists each member at its own level only; without it inherited members
            // would be added again for each derived class. Going level by level also reaches
            // private fields of base classes, which a lookup on the derived type omits.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Reflection promises no order, so the metadata token supplies a stable one. Field
            // tokens sort below property tokens, so within one class the fields come before the
            // properties.
            foreach (var m in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                var cm = TryDescribe(m);
                if (cm is null) continue;
                members.Add(cm);
                // When a derived class hides a base member of the same name, the later, derived
                // one wins the lookup, while Members keeps both and both are copied.
                _byName[cm.Name] = cm;
            }
        }
        Members = members;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Stays null for abstract types and those without a parameterless constructor, which makes
        // CanCreate false and Create throw. A non-public constructor is enough.
        if (ctor is not null && !type.IsAbstract)
            _factory = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    public static TypeModel Of(Type type) => Cache.GetOrAdd(type, t => new TypeModel(t));

    public Type Type { get; }

    /// <summary>Content members in declaration order.</summary>
    public IReadOnlyList<ContentMember> Members { get; }

    public bool CanCreate => _factory is not null;

    public object Create() => _factory is not null ? _factory() : throw new InvalidOperationException($"{Type.Name} has no parameterless constructor.");

    /// <summary>Finds a member by its exact name, or with the first letter's case flipped (engine members are PascalCase).</summary>
    public ContentMember? Find(string name)
    {
        if (_byName.TryGetValue(name, out var m)) return m;
        if (name.Length == 0) return null;
        // An exact match has already had priority. For example "radius" misses, becomes "Radius"
        // and is looked up once more; only the first letter changes, so "RADIUS" would not find
        // it.
        var flipped = char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : char.ToUpperInvariant(name[0]) + name[1..];
        return _byName.GetValueOrDefault(flipped);
    }

    internal void CopyInto(object source, object target, CloneContext ctx) => (_copy ??= BuildCopy())(source, target, ctx);

    /// <summary>
    /// Compiles the copy routine of this type and of the records it holds ahead of the first spawn, which
    /// would otherwise pay for it (start-up does it on another thread while the window opens).
    /// </summary>
    public void PrepareCopy()
    {
        if (_copy is not null) return;
        // Stored before the records are visited, so a record type that holds itself, directly or
        // through another, meets the null check above and the recursion ends.
        _copy = BuildCopy();
        foreach (var m in Members)
        {
            var t = m.Kind is MemberKind.List or MemberKind.Array ? m.ElementType : m.Type;
            if ((m.Kind == MemberKind.Record || m.ElementKind == MemberKind.Record) && t is not null) Of(t).PrepareCopy();
        }
    }

    /// <summary>
    /// The attribute must sit on the type itself, as it is not looked up on base classes.
    /// </summary>
    public static bool IsRecordType(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>Kind of a single (non-collection) value type, or null when content cannot hold it.</summary>
    public static MemberKind? KindOfElement(Type t)
    {
        // Structs are copied whole, so a scene reference inside one is not remapped to the copied
        // tree.
        if (t.IsValueType || t == typeof(string)) return MemberKind.Value;
        if (t == typeof(SceneObject) || t == typeof(SceneNode) || typeof(Component).IsAssignableFrom(t)) return MemberKind.SceneReference;
        if (typeof(Asset).IsAssignableFrom(t)) return MemberKind.AssetReference;
        if (IsRecordType(t)) return MemberKind.Record;
        return null;
    }

    private static ContentMember? TryDescribe(MemberInfo m)
    {
        Type type;
        bool isPublic;
        switch (m)
        {
            // Readonly fields and constants are left out because the copy has to assign the
            // member. Names with '<' are backing fields of auto-properties; the property itself is
            // the candidate.
            case FieldInfo f when !f.IsStatic && !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'):
                type = f.FieldType; isPublic = f.IsPublic; break;
            case PropertyInfo p when p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0:
                type = p.PropertyType; isPublic = false; break; // properties only by opting in
            default:
                return null;
        }
        // Opting out is tested first, so it wins even over ContentAttribute.
        if (m.IsDefined(typeof(RuntimeOnlyAttribute), true) || m.IsDefined(typeof(NonSerializedAttribute), true)) return null;
        if (!isPublic && !m.IsDefined(typeof(ContentAttribute), true)) return null;

        // Only one-dimensional arrays count as Array. An int[,] falls through to KindOfElement,
        // which returns null for it, and the member is dropped.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var ek = KindOfElement(type.GetElementType()!);
            return ek is null ? null : new ContentMember(m, type, MemberKind.Array, type.GetElementType(), ek.Value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var ek = KindOfElement(et);
            return ek is null ? null : new ContentMember(m, type, MemberKind.List, et, ek.Value);
        }
        var k = KindOfElement(type);
        return k is null ? null : new ContentMember(m, type, k.Value, null, k.Value);
    }

    /// <summary>
    /// Builds the equivalent of casting both objects to Type and assigning each member in Members
    /// order. Source and target must both be of Type or derived from it, or the casts throw.
    /// Members that only a derived type adds are not copied by its base type's model.
    /// </summary>
    private Action<object, object, CloneContext> BuildCopy()
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(Type, "s");
        var d = Expression.Variable(Type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, Type)),
            Expression.Assign(d, Expression.Convert(dst, Type)),
        };
        foreach (var m in Members)
        {
            Expression read = Expression.MakeMemberAccess(s, m.Member);
            // Values and assets are assigned directly, so source and copy share the same asset.
            // The other kinds go through the CloneContext.
            Expression value = m.Kind switch
            {
                MemberKind.Value => read,
                MemberKind.AssetReference => read,
                MemberKind.SceneReference => Call(ctx, nameof(CloneContext.MapReference), m.Type, read),
                MemberKind.Record => Call(ctx, nameof(CloneContext.CopyRecord), m.Type, read),
                MemberKind.List => Call(ctx, ListMethod(m.ElementKind), m.ElementType!, read),
                MemberKind.Array => Call(ctx, ArrayMethod(m.ElementKind), m.ElementType!, read),
                _ => read,
            };
            body.Add(Expression.Assign(Expression.MakeMemberAccess(d, m.Member), value));
        }
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, src, dst, ctx).Compile();
    }

    /// <summary>
    /// Value and asset elements share the default, as neither kind needs remapping or a record
    /// copy.
    /// </summary>
    private static string ListMethod(MemberKind k) => k switch
    {
        MemberKind.SceneReference => nameof(CloneContext.MapReferenceList),
        MemberKind.Record => nameof(CloneContext.CopyRecordList),
        _ => nameof(CloneContext.CopyList),
    };

    private static string ArrayMethod(MemberKind k) => k switch
    {
        MemberKind.SceneReference => nameof(CloneContext.MapReferenceArray),
        MemberKind.Record => nameof(CloneContext.CopyRecordArray),
        _ => nameof(CloneContext.CopyArray),
    };

    /// <summary>
    /// Finds the method by name and closes it over typeArg: a List&lt;SceneNode&gt; member becomes
    /// ctx.MapReferenceList&lt;SceneNode&gt;(s.Member). A signature that no longer fits fails when
    /// the copy is built, not when the program is compiled.
    /// </summary>
    private static MethodCallExpression Call(Expression ctx, string method, Type typeArg, Expression arg) =>
        Expression.Call(ctx, method, new[] { typeArg }, arg);
}
