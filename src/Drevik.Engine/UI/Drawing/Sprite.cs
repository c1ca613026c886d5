using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.UI.Drawing;

/// <summary>
/// A picture for image widgets: a region of a texture, with optional borders (pixels: left, bottom, right,
/// top) that stay unscaled when the image is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, LayoutRect? region = null, Vector4 border = default)
    {
        Texture = texture;
        Region = region ?? new LayoutRect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Texture2D Texture { get; }

    /// <summary>The region of the texture in texture pixels, y down from the top-left corner.</summary>
    public LayoutRect Region { get; }

    public Vector4 Border { get; }
}
