namespace Drevik.Engine.UI;

/// <summary>The system clipboard as text fields use it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
