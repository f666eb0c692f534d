/*
 * Works out once per component type which engine hooks it overrides, whether it carries the
 * single-per-object mark and how to create an instance. Get builds the entry by reflection on the
 * first request and caches it by type, so later callers only read flags. Content members and the
 * factory come from the TypeModel of the same type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvath.Platform;

/// <summary>Which engine hooks a component type overrides, so phases skip components that would do nothing.</summary>
internal sealed class TypeHooks
{
    public bool Create, Start, Frame, LateFrame, PhysicsStep, Activate, Deactivate, VolumeEnter, MoverHit, Quit;
    /// <summary>The type writes fields into the state fingerprint (asked once per type, not per component and checkpoint).</summary>
    public bool Fingerprint;
}

internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        Model = TypeModel.Of(type);
        SingleOnObject = type.IsDefined(typeof(SingleOnObjectAttribute), true);
        // Hooks are matched by these literal names, so renaming one on Component without changing
        // it here leaves its flag false with no error.
        Hooks = new TypeHooks
        {
            Create = Overrides(type, "OnCreate"),
            Start = Overrides(type, "OnStart"),
            Frame = Overrides(type, "OnFrame"),
            LateFrame = Overrides(type, "OnLateFrame"),
            PhysicsStep = Overrides(type, "OnPhysicsStep"),
            Activate = Overrides(type, "OnActivate"),
            Deactivate = Overrides(type, "OnDeactivate"),
            VolumeEnter = Overrides(type, "OnVolumeEnter"),
            MoverHit = Overrides(type, "OnMoverHit"),
            Quit = Overrides(type, "OnQuit"),
            Fingerprint = typeof(IFingerprintSource).IsAssignableFrom(type),
        };
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    public TypeModel Model { get; }
    public TypeHooks Hooks { get; }
    public bool SingleOnObject { get; }

    public Component Create() => (Component)Model.Create();

    private static bool Overrides(Type type, string name)
    {
        // GetMethod finds the most derived declaration, so a hook overridden in an intermediate
        // base class also counts for the types below it.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
