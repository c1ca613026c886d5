using Drevik.Engine.Rendering;

namespace Drevik.Engine.Platform;

/// <summary>What a host needs from where it runs: a window with a GPU, or nothing at all.</summary>
internal interface IPlatform : IDisposable
{
    Graphics? Graphics { get; }

    bool IsFocused { get; }

    bool CloseRequested { get; }

    string ClipboardText { get; set; }

    void PollInput(GameHost host);

    void Render(GameHost host);
}
