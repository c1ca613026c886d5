using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI.Drawing;

/// <summary>
/// A picture for image widgets: a region of a texture, with optional borders (pixels: left, bottom, right,
/// top) that stay unscaled when the image is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector4 border = default)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The region of the texture in texture pixels, y down from the top-left corner.</summary>
    public Rect Region { get; }

    public Vector4 Border { get; }
}
