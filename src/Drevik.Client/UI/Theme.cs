using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>The menus' colours and text sizes, in one place so every screen looks of one piece.</summary>
public static class Theme
{
    public static readonly Color Night = new(12, 15, 24);
    public static readonly Color Panel = new(27, 33, 48, 250);
    public static readonly Color PanelEdge = new(52, 62, 86);
    public static readonly Color Shadow = new(0, 0, 0, 110);
    public static readonly Color Dimming = new(4, 6, 12, 170);
    public static readonly Color Accent = new(240, 166, 44);
    public static readonly Color AccentText = new(26, 18, 6);
    public static readonly Color Secondary = new(62, 72, 98);
    public static readonly Color Text = new(238, 241, 247);
    public static readonly Color MutedText = new(150, 160, 184);
    public static readonly Color Blue = new(52, 122, 224);
    public static readonly Color Red = new(218, 66, 58);

    private static readonly Lazy<UIFont> s_bold = new(() =>
    {
        string[] paths = [Path.Combine(UIFont.SystemFolder, BoldFile), Path.Combine(AppContext.BaseDirectory, "fonts", BoldFile)];
        return paths.FirstOrDefault(File.Exists) is { } path ? UIFont.Load(path) : Drevik.Engine.UI.Text.DefaultFont;
    });

    private const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Titles and the game's name: the bold cut of the interface font, the regular one where it is missing.</summary>
    public static UIFont BoldFont => s_bold.Value;

    public const float TitleSize = 46;
    public const float BodySize = 32;
    public const float ButtonSize = 34;
    public const float SmallSize = 26;
}
