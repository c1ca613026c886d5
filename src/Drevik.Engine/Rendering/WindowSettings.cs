/*
 * Carries a window's size, title and mode as init-only values, so none changes after the object is
 * built.
 */
namespace Drevik.Engine.Rendering;

public sealed class WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Game";

    public bool Resizable { get; init; } = true;

    public bool VSync { get; init; } = true;

    public bool Fullscreen { get; init; }
}
