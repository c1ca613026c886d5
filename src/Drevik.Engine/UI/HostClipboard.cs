namespace Drevik.Engine.UI;

/// <summary>The desktop's clipboard, through the host's window.</summary>
public sealed class HostClipboard(GameHost host) : IClipboard
{
    public string GetText() => host.ClipboardText;
    public void SetText(string text) => host.ClipboardText = text;
}
