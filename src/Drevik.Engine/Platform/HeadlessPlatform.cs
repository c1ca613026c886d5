namespace Drevik.Engine.Platform;

/// <summary>No window, no GPU: input comes only from the simulation and nothing is drawn.</summary>
internal sealed class HeadlessPlatform : IPlatform
{
    public bool IsFocused => true;

    public bool CloseRequested => false;

    public string ClipboardText { get; set; } = "";

    public void PollInput(GameHost host)
    {
    }

    public void Render(GameHost host)
    {
    }

    public void Dispose()
    {
    }
}
