using Drevik.Engine.Resources;

namespace Drevik.Engine.Rendering;

/// <summary>An image for drawing; uploaded to the GPU the first time a window draws it.</summary>
public sealed class Texture
{
    public Texture(Image image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
    }

    public Image Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>Smooth (bilinear) sampling; false gives crisp pixels.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Repeated over surfaces and seen from afar: drawn from smaller copies where it is small on screen.</summary>
    public bool Tiled { get; init; }
}
