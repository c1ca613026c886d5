using Raylib_cs;

namespace Drevik.Engine.UI;

/// <summary>The desktop's clipboard through the window; only usable while a window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
