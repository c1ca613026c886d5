namespace Drevik.Engine.Rendering;

/// <summary>
/// How the window shows: its size in pixels, full screen or a window, synced to the monitor, and the most frames
/// per second it draws (<see cref="FrameCap"/> 0 for no cap).
/// </summary>
public sealed record DisplayMode(int Width, int Height, bool Fullscreen, bool VSync, int FrameCap);
