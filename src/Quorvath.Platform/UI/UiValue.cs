using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>What a handler is called with: nothing, an authored argument, or the value an event carries.</summary>
public enum UiValueKind { None, Int, Float, String, Bool, Object, Vector2 }

/// <summary>One argument for a UI handler (a small tagged value, so calls do not box).</summary>
public readonly struct UiValue
{
    private UiValue(UiValueKind kind, int i = 0, float f = 0, string? s = null, bool b = false, SceneObject? o = null, Vector2 v = default)
    {
        Kind = kind; Int = i; Float = f; String = s; Bool = b; Object = o; Vector = v;
    }

    public UiValueKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }
    public bool Bool { get; }
    public SceneObject? Object { get; }
    public Vector2 Vector { get; }

    public static readonly UiValue None = default;
    public static UiValue Of(int v) => new(UiValueKind.Int, i: v);
    public static UiValue Of(float v) => new(UiValueKind.Float, f: v);
    public static UiValue Of(string? v) => new(UiValueKind.String, s: v);
    public static UiValue Of(bool v) => new(UiValueKind.Bool, b: v);
    public static UiValue Of(SceneObject? v) => new(UiValueKind.Object, o: v);
    public static UiValue Of(Vector2 v) => new(UiValueKind.Vector2, v: v);

    // Used by the compiled handler calls.
    internal static SceneNode? NodeOf(SceneObject? o) => o?.Node;
    internal static T? ComponentOf<T>(SceneObject? o) where T : class => o?.GetComponent<T>();

    public static string Describe(UiValueKind k) => k switch
    {
        UiValueKind.Int => "an int",
        UiValueKind.Float => "a float",
        UiValueKind.String => "a string",
        UiValueKind.Bool => "a bool",
        UiValueKind.Object => "an object",
        UiValueKind.Vector2 => "a Vector2",
        _ => "nothing",
    };
}
