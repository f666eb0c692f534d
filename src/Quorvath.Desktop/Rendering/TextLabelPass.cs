using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvath.Platform.Rendering;

namespace Quorvath.Desktop.Rendering;

/// <summary>Every enabled <see cref="TextLabel"/> on an active object, on the screen.</summary>
internal sealed class TextLabelPass : RenderPass
{
    private readonly List<TextLabel> _labels = new();
    // Each label's encoded text, kept with the label's life, so drawing allocates nothing per frame.
    private readonly ConditionalWeakTable<TextLabel, Utf8Text> _encoded = new();

    public override int Order => RenderOrder.Screen;

    public override void Draw2D(RenderFrame frame)
    {
        var font = frame.Resources.Font;
        _labels.Clear();
        frame.Scene.FindComponents(_labels);
        foreach (var label in _labels)
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            var text = _encoded.GetOrAdd(label, static _ => new Utf8Text());
            text.Set(label.Text);
            var size = MathF.Max(1f, label.Size * frame.ScreenScale);
            var extent = font.Measure(text, size);
            var at = new Vector2(label.Position.X * frame.ScreenWidth, label.Position.Y * frame.ScreenHeight) - label.Pivot * extent;
            font.Draw(text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, label.Color.ToRaylib());
        }
    }
}
