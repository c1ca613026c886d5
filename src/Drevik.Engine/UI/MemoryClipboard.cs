namespace Drevik.Engine.UI;

/// <summary>A clipboard inside the process, for headless runs and until a window provides the system one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_text = "";

    public string GetText() => m_text;
    public void SetText(string text) => m_text = text;
}
