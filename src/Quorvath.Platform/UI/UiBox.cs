using System.Numerics;

namespace Quorvath.Platform.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up (its <see cref="Y"/> is the bottom edge).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Right => X + Width;
    public float Bottom => Y;
    public float Top => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiBox FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiBox Intersect(UiBox o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(Vector2.Min(Max, o.Max), min);
        return FromMinMax(min, max);
    }

    /// <summary>The point at normalized coordinates (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

/// <summary>A scale-then-offset map from layout space to drawn space (UI elements scale, they do not rotate).</summary>
internal readonly record struct UiXform(Vector2 Origin, Vector2 Scale)
{
    public static readonly UiXform Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Origin + Scale * p;

    public UiBox Apply(UiBox b)
    {
        var a = Apply(b.Min);
        var c = Apply(b.Max);
        return UiBox.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    /// <summary>This map after a child's own scale about <paramref name="pivot"/> and its offset.</summary>
    public UiXform Then(Vector2 pivot, Vector2 scale, Vector2 offset) =>
        new(Origin + Scale * (pivot * (Vector2.One - scale) + offset), Scale * scale);
}
