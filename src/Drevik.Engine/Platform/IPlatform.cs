namespace Drevik.Engine.Platform;

/// <summary>
/// What a host needs from where it runs: a window with a GPU (the engine's front end opens one), or nothing at all.
/// </summary>
public interface IPlatform : IDisposable
{
    bool IsFocused { get; }

    bool CloseRequested { get; }

    string ClipboardText { get; set; }

    /// <summary>Copies the devices' state of this frame into the host's input.</summary>
    void PollInput(GameHost host);

    /// <summary>Draws the host's render world and presents the frame.</summary>
    void Render(GameHost host);
}
