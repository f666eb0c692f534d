using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using Quorvath.Game;

namespace Quorvath.Tests.Game.Core;

/// <summary>
/// The old binary serializer as the reference for the save format. It must see record classes in a library
/// really named "Quorvath.Game" 0.0.0.0 with no namespace; that library (tests/Quorvath.SaveReference) is
/// copied beside the tests under save-reference/ and loaded into a load context of its own, since this
/// process already holds the game's Quorvath.Game.
/// </summary>
internal static class SaveReference
{
    private static readonly Lazy<Assembly> Library = new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "save-reference", "Quorvath.Game.dll");
        var context = new AssemblyLoadContext("save-reference");
        var asm = context.LoadFromAssemblyPath(path);
        if (asm.GetType("GameSaveData") is null) throw new InvalidOperationException(path + " is not the reference library");
        return asm;
    });

    private static readonly string[] ListFields = ["stringData", "floatData", "intData", "longData", "boolData"];

    public static Type RefType(string name) => Library.Value.GetType(name, throwOnError: true)!;

    /// <summary>The game graph rebuilt from reference types: same strings, same record sharing, same list capacity and version.</summary>
    public static object Mirror(GameSaveData data)
    {
        var root = Activator.CreateInstance(RefType("GameSaveData"))!;
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var name in ListFields)
        {
            var gameList = (IList?)typeof(GameSaveData).GetField(name)!.GetValue(data);
            var field = root.GetType().GetField(name)!;
            if (gameList is null) { field.SetValue(root, null); continue; }
            var capacity = (int)gameList.GetType().GetProperty("Capacity")!.GetValue(gameList)!;
            var refList = (IList)Activator.CreateInstance(field.FieldType, capacity)!;
            foreach (var item in gameList)
            {
                if (item is null) { refList.Add(null); continue; }
                if (!records.TryGetValue(item, out var copy))
                {
                    var key = item.GetType().GetField("key")!.GetValue(item);
                    var value = item.GetType().GetField("value")!.GetValue(item);
                    copy = Activator.CreateInstance(RefType(item.GetType().Name), key, value)!;
                    records.Add(item, copy);
                }
                refList.Add(copy);
            }
            SetVersion(refList, GetVersion(gameList));
            field.SetValue(root, refList);
        }
        return root;
    }

    private static FieldInfo VersionField(IList list) =>
        list.GetType().GetField("_version", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static int GetVersion(IList list) => (int)VersionField(list).GetValue(list)!;

    private static void SetVersion(IList list, int version) => VersionField(list).SetValue(list, version);

    public static byte[] Serialize(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new ReferenceBinder() }.Deserialize(ms);
    }

    /// <summary>
    /// A text of every list and record, the same for a game graph and a reference graph holding the same data.
    /// Floats are written as their bits, so NaN and -0 compare exactly. <paramref name="asRead"/> leaves out
    /// the empty slots inside a list, which the game's reader drops.
    /// </summary>
    public static string Describe(object? graph, bool asRead = false)
    {
        if (graph is null) return "null";
        var sb = new StringBuilder();
        foreach (var name in ListFields)
        {
            var list = (IList?)graph.GetType().GetField(name)!.GetValue(graph);
            sb.Append(name).Append(':');
            if (list is null) { sb.Append(" null\n"); continue; }
            var items = list.Cast<object?>().Where(i => !asRead || i is not null).ToList();
            sb.Append(' ').Append(items.Count).Append('\n');
            foreach (var item in items)
            {
                if (item is null) { sb.Append("  (none)\n"); continue; }
                var key = item.GetType().GetField("key")!.GetValue(item);
                var value = item.GetType().GetField("value")!.GetValue(item);
                sb.Append("  ").Append(Show(key)).Append(" = ").Append(Show(value)).Append('\n');
            }
        }
        return sb.ToString();

        static string Show(object? v) => v switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            float f => "f" + BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture),
            IFormattable x => x.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => v.ToString()!,
        };
    }

    /// <summary>Maps the names in a stream to the reference library's types; the list names arrive under mscorlib.</summary>
    private sealed class ReferenceBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName)
        {
            const string listPrefix = "System.Collections.Generic.List`1[[";
            if (typeName.StartsWith(listPrefix, StringComparison.Ordinal))
            {
                var inner = typeName[listPrefix.Length..typeName.IndexOf(',')];
                return typeof(List<>).MakeGenericType(RefType(inner));
            }
            return Library.Value.GetType(typeName, throwOnError: false);
        }
    }
}
