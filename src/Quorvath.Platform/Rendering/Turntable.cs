using System.Numerics;

namespace Quorvath.Platform.Rendering;

/// <summary>
/// Turns its object about its up axis, for showing props: at a steady rate, optionally steered by a named
/// input axis, optionally from a random start angle (the seed decides it, so replays stay exact).
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 30f;
    /// <summary>A named input axis ("Horizontal") that adds to the rate; empty for none.</summary>
    public string Axis = "";
    public float AxisDegreesPerSecond = 120f;
    public bool RandomStart;

    private Quaternion _base;
    private float _angle;

    protected override void OnStart()
    {
        _base = Node.LocalRotation;
        if (RandomStart) _angle = Engine.Random.Range(0f, 360f);
        Apply();
    }

    protected override void OnFrame()
    {
        var rate = DegreesPerSecond;
        if (Axis.Length > 0) rate += Engine.Input.GetAxis(Axis) * AxisDegreesPerSecond;
        _angle = (_angle + rate * Clock.DeltaTime) % 360f;
        Apply();
    }

    private void Apply() => Node.LocalRotation = _base * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Rotations.Deg2Rad);
}
