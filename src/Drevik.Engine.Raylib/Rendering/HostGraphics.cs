using Drevik.Engine.Raylib.Platform;

namespace Drevik.Engine.Raylib.Rendering;

public static class HostGraphics
{
    extension(GameHost host)
    {
        /// <summary>The window's drawing services; null for a headless host.</summary>
        public Graphics? Graphics => (host.Platform as WindowPlatform)?.Graphics;
    }
}
