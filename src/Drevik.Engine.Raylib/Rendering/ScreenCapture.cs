using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>A request for the pixels of the next drawn frame.</summary>
public sealed class ScreenCapture
{
    public bool IsDone => Image != null;

    public Image? Image { get; internal set; }

    public event Action<Image>? OnCaptured;

    internal void Complete(Image image)
    {
        Image = image;
        OnCaptured?.Invoke(image);
    }
}
