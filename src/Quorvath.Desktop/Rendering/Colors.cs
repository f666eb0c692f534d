/*
 * Converts platform colours to raylib's byte colours, channel by channel, through ToBytes.
 */
namespace Quorvath.Desktop.Rendering;

internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(this Quorvath.Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
