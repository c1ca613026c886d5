/*
 * Copies R, G, B and A unchanged into Raylib's colour struct.
 */
namespace Drevik.Engine.Raylib.Rendering;

internal static class ColorConversions
{
    public static Raylib_cs.Color ToRaylib(this Engine.Rendering.Color color) => new(color.R, color.G, color.B, color.A);
}
