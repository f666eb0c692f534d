/*
 * Draws each icon from a few filled raylib primitives in one colour, sized to the box it is given.
 * Draw reduces the box to a centre and a half side, and the shapes are fractions of that half
 * side, so they scale together. Arrows and stars go through helpers that, like the bolt, the
 * shield and the dash's head, end in Fill, which puts triangle corners in the order raylib draws.
 * The question mark is text instead, using the caller's font and bytes encoded once and shared by
 * all calls.
 */
using System.Numerics;
using Quorvath.Platform.UI;
using Raylib_cs;

namespace Quorvath.Desktop.Rendering;

/// <summary>The toolkit's built-in icons, drawn from raylib shapes inside a square box.</summary>
internal static class UiIcons
{
    /// <summary>
    /// Encoded once and shared by every draw, so its text must stay as set here.
    /// </summary>
    private static readonly Utf8Text QuestionMark = Make("?");

    private static Utf8Text Make(string s)
    {
        var t = new Utf8Text();
        t.Set(s);
        return t;
    }

    /// <summary>
    /// In a box that is not square the smaller side sets the size and the icon stays centred. An
    /// icon value without a case draws nothing.
    /// </summary>
    public static void Draw(UiIcon icon, Rectangle box, Color c, UiFont font)
    {
        var s = MathF.Min(box.Width, box.Height);
        var o = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var r = s / 2;
        Vector2 P(float x, float y) => o + new Vector2(x, y) * r;   // unit square -1..1, y down
        // Strokes are 12% of the side but at least 1.5 pixels: a side of 50 gives 6, while a side
        // of 10 would give 1.2 and gets 1.5.
        var line = MathF.Max(1.5f, s * 0.12f);
        switch (icon)
        {
            case UiIcon.Circle: Raylib.DrawCircleV(o, r * 0.85f, c); break;
            case UiIcon.Ring: Raylib.DrawRing(o, r * 0.6f, r * 0.85f, 0, 360, 40, c); break;
            case UiIcon.Square: Raylib.DrawRectangleRec(new Rectangle(o.X - r * 0.75f, o.Y - r * 0.75f, r * 1.5f, r * 1.5f), c); break;
            // With no rotation, the four corners lie on the axes, which makes the square a
            // diamond.
            case UiIcon.Diamond: Raylib.DrawPoly(o, 4, r * 0.9f, 0, c); break;
            case UiIcon.Star: Star(o, r * 0.95f, r * 0.42f, 5, c); break;
            case UiIcon.Burst: Star(o, r * 0.95f, r * 0.55f, 10, c); break;
            case UiIcon.Plus:
                Raylib.DrawRectangleRec(new Rectangle(o.X - r * 0.8f, o.Y - line / 1.2f, r * 1.6f, line * 1.6f), c);
                Raylib.DrawRectangleRec(new Rectangle(o.X - line / 1.2f, o.Y - r * 0.8f, line * 1.6f, r * 1.6f), c);
                break;
            case UiIcon.Cross:
                Raylib.DrawLineEx(P(-0.65f, -0.65f), P(0.65f, 0.65f), line * 1.4f, c);
                Raylib.DrawLineEx(P(-0.65f, 0.65f), P(0.65f, -0.65f), line * 1.4f, c);
                break;
            case UiIcon.Check:
                Raylib.DrawLineEx(P(-0.7f, 0.05f), P(-0.2f, 0.55f), line * 1.4f, c);
                // Starts slightly left of the first stroke's end, so the two overlap at the
                // corner.
                Raylib.DrawLineEx(P(-0.25f, 0.55f), P(0.75f, -0.55f), line * 1.4f, c);
                break;
            case UiIcon.Lock:
                // Angles run clockwise with y down, so 180 to 360 is the upper half of the ring.
                // The two legs below carry it down into the body.
                Raylib.DrawRing(P(0, -0.2f), r * 0.32f, r * 0.32f + line, 180, 360, 20, c);
                Raylib.DrawRectangleRec(new Rectangle(o.X - r * 0.32f - line, o.Y - r * 0.2f, line, r * 0.25f), c);
                Raylib.DrawRectangleRec(new Rectangle(o.X + r * 0.32f, o.Y - r * 0.2f, line, r * 0.25f), c);
                Raylib.DrawRectangleRounded(new Rectangle(o.X - r * 0.6f, o.Y, r * 1.2f, r * 0.8f), 0.25f, 6, c);
                break;
            case UiIcon.Bolt:
                // The outline is concave, so it is split into four triangles: two for the upper
                // half, two for the lower.
                Fill(c, P(0.2f, -0.9f), P(-0.55f, 0.15f), P(-0.05f, 0.15f));
                Fill(c, P(0.2f, -0.9f), P(-0.05f, 0.15f), P(0.1f, -0.1f));
                Fill(c, P(0.05f, -0.1f), P(0.55f, -0.1f), P(-0.2f, 0.9f));
                Fill(c, P(0.05f, -0.1f), P(-0.2f, 0.9f), P(-0.05f, 0.15f));
                break;
            case UiIcon.Shield:
                // A heater shield: flat top with a notch, straight sides, curving to a point.
                Span<Vector2> rim = [P(0, -0.72f), P(0.7f, -0.85f), P(0.72f, -0.1f), P(0.5f, 0.45f), P(0, 0.92f), P(-0.5f, 0.45f), P(-0.72f, -0.1f), P(-0.7f, -0.85f)];
                // A fan around the centre; the modulo joins the last rim point back to the first.
                for (var i = 0; i < rim.Length; i++) Fill(c, o, rim[i], rim[(i + 1) % rim.Length]);
                break;
            case UiIcon.Fist:
                Raylib.DrawRectangleRounded(new Rectangle(o.X - r * 0.6f, o.Y - r * 0.55f, r * 1.2f, r * 1.0f), 0.45f, 8, c);
                Raylib.DrawRectangleRounded(new Rectangle(o.X - r * 0.4f, o.Y + r * 0.35f, r * 0.8f, r * 0.5f), 0.3f, 6, c);
                var gap = new Color(c.R / 3, c.G / 3, c.B / 3, c.A);
                for (var i = 1; i < 4; i++)
                {
                    // Gives -0.3, 0 and 0.3: three gaps that split the fist into four equal
                    // fingers.
                    var x = -0.6f + 0.3f * i;
                    Raylib.DrawLineEx(P(x, -0.55f), P(x, -0.2f), MathF.Max(1, line * 0.5f), gap);
                }
                break;
            case UiIcon.Orb:
                Raylib.DrawCircleV(o, r * 0.85f, c);
                // The highlight's alpha follows the icon's, so both fade together.
                Raylib.DrawCircleV(P(-0.25f, -0.25f), r * 0.3f, new Color(255, 255, 255, (int)(c.A * 0.7f)));
                break;
            case UiIcon.Dash:
                for (var i = 0; i < 3; i++)
                {
                    var y = -0.5f + 0.5f * i;
                    // The middle line starts at -0.65, the outer two at -0.85.
                    Raylib.DrawLineEx(P(-0.85f + 0.2f * (i % 2), y), P(0.1f, y), line, c);
                }
                Fill(c, P(0.2f, -0.7f), P(0.2f, 0.7f), P(0.9f, 0));
                break;
            case UiIcon.Pause:
                Raylib.DrawRectangleRec(new Rectangle(o.X - r * 0.6f, o.Y - r * 0.7f, r * 0.4f, r * 1.4f), c);
                Raylib.DrawRectangleRec(new Rectangle(o.X + r * 0.2f, o.Y - r * 0.7f, r * 0.4f, r * 1.4f), c);
                break;
            case UiIcon.ArrowUp: Arrow(o, r, new Vector2(0, -1), c, line); break;
            case UiIcon.ArrowDown: Arrow(o, r, new Vector2(0, 1), c, line); break;
            case UiIcon.ArrowLeft: Arrow(o, r, new Vector2(-1, 0), c, line); break;
            case UiIcon.ArrowRight: Arrow(o, r, new Vector2(1, 0), c, line); break;
            case UiIcon.Question:
                var t = QuestionMark;
                var size = s * 0.95f;
                // Measured at the size it is drawn, since size selects both glyphs and spacing.
                var extent = font.Measure(t, size);
                font.Draw(t, o - extent / 2, size, c);
                break;
        }
    }

    /// <summary>
    /// The direction must have length 1, or the arrow's proportions change. The shaft runs 0.1 past
    /// the head's base, leaving no seam.
    /// </summary>
    private static void Arrow(Vector2 o, float r, Vector2 d, Color c, float line)
    {
        var side = new Vector2(-d.Y, d.X);
        Raylib.DrawLineEx(o - d * r * 0.75f, o + d * r * 0.1f, line * 1.3f, c);
        Fill(c, o + d * r * 0.85f, o + side * r * 0.6f, o - side * r * 0.6f);
    }

    private static void Star(Vector2 o, float outer, float inner, int points, Color c)
    {
        for (var i = 0; i < points; i++)
        {
            // Subtracting a quarter turn puts the first tip at the top. With five points, tips are
            // 72 degrees apart and each inner corner lies 36 degrees after its tip.
            var a0 = MathF.PI * 2 * i / points - MathF.PI / 2;
            var a1 = a0 + MathF.PI / points;
            var a2 = a0 + MathF.PI * 2 / points;
            var p0 = o + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var p1 = o + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var p2 = o + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * outer;
            Fill(c, o, p0, p1);
            Fill(c, o, p1, p2);
        }
    }

    // raylib culls triangles wound the wrong way, so the winding is fixed here.
    private static void Fill(Color c, Vector2 a, Vector2 b, Vector2 d)
    {
        // With y down, a negative cross product means counter-clockwise on screen: (0,0), (0,1),
        // (1,0) gives -1 and keeps its order. Otherwise the last two corners are swapped.
        var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, d, c);
        else Raylib.DrawTriangle(a, d, b, c);
    }
}
