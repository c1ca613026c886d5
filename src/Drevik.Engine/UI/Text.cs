using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>Text in a TrueType font: sized, aligned in its rectangle, wrapped to its width, optionally outlined.</summary>
public class Text : Widget
{
    public enum HorizontalAlign
    {
        Left,
        Center,
        Right,
    }

    public enum VerticalAlign
    {
        Top,
        Middle,
        Bottom,
    }

    private static UIFont? s_defaultFont;

    private readonly List<TextLine> m_lines = [];
    private string m_value = "";
    private Func<string, string>? m_preprocessor;
    private string? m_displayed;
    private string m_laidOutValue = "";
    private float m_laidOutWidth = float.NaN, m_laidOutSize;
    private UIFont? m_laidOutFont;
    private bool m_laidOutWrap, m_laidOutShrink;

    public Text(string value = "", string name = "") : base(name)
    {
        m_value = value;
    }

    /// <summary>The font texts use unless they set their own: DejaVu Sans, loaded on first use.</summary>
    public static UIFont DefaultFont
    {
        get => s_defaultFont ??= UIFont.LoadDefault();
        set => s_defaultFont = value;
    }

    /// <summary>The text as set; what shows is <see cref="DisplayedText"/>.</summary>
    public string Value
    {
        get => m_value;
        set
        {
            m_value = value ?? "";
            m_displayed = null;
        }
    }

    /// <summary>
    /// Turns <see cref="Value"/> into the text shown (a localizer looking the value up as a text id); run again
    /// only when the value or the preprocessor changes, or on <see cref="Refresh"/>.
    /// </summary>
    public Func<string, string>? Preprocessor
    {
        get => m_preprocessor;
        set
        {
            m_preprocessor = value;
            m_displayed = null;
        }
    }

    public string DisplayedText => m_displayed ??= m_preprocessor is { } preprocess && m_value.Length > 0 ? preprocess(m_value) : m_value;

    /// <summary>Runs the preprocessor again at the next layout (the language changed).</summary>
    public void Refresh() => m_displayed = null;
    public UIFont? Font { get; set; }
    public float Size { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public HorizontalAlign Horizontal { get; set; }
    public VerticalAlign Vertical { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;

    /// <summary>Instead of wrapping, a line too wide for the rectangle is drawn smaller, at <see cref="FittedSize"/>.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the last layout drew at: <see cref="Size"/>, or less where <see cref="ShrinkToFit"/> shrank it.</summary>
    public float FittedSize { get; private set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public UIFont EffectiveFont => Font ?? DefaultFont;

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => m_lines;

    /// <summary>The unwrapped size of the text.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            UIFont font = EffectiveFont;
            float width = 0;
            int lines = 1;
            string text = DisplayedText;
            foreach (ReadOnlySpan<char> line in text.AsSpan().EnumerateLines())
                width = Math.Max(width, font.MeasureWidth(line, Size));
            foreach (char c in text)
                if (c == '\n')
                    lines++;
            return new Vector2(width, lines * font.LineHeight(Size));
        }
    }

    protected override void ArrangeChildren(LayoutRect content) => Relayout(content.Width);

    protected override void Draw(UIDrawContext context, float alpha)
    {
        string value = DisplayedText;
        if (value.Length == 0 || Color.A == 0)
            return;
        Rect screen = context.ToScreen(WorldRect);
        if (!context.IsVisible(screen))
            return;
        UIFont font = EffectiveFont;
        float scale = context.Canvas.ScaleFactor * WorldScale.Y;
        float pixelSize = FittedSize * scale;
        float lineHeight = font.LineHeight(pixelSize);
        float blockHeight = m_lines.Count * lineHeight;
        float top = Vertical switch
        {
            VerticalAlign.Top => screen.Y,
            VerticalAlign.Bottom => screen.Y + screen.Height - blockHeight,
            _ => screen.Y + (screen.Height - blockHeight) / 2,
        };
        Color fill = UIDrawContext.Fade(Color, alpha);
        Color outline = UIDrawContext.Fade(OutlineColor, alpha);
        float outlinePixels = OutlineWidth * scale;
        for (int i = 0; i < m_lines.Count; i++)
        {
            TextLine line = m_lines[i];
            float width = line.Width * scale;
            float x = Horizontal switch
            {
                HorizontalAlign.Left => screen.X,
                HorizontalAlign.Right => screen.X + screen.Width - width,
                _ => screen.X + (screen.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
            ReadOnlySpan<char> text = value.AsSpan(line.Start, line.Length);
            if (outlinePixels > 0 && outline.A > 0)
                DrawOutline(context.Renderer, font, text, at, pixelSize, outline, outlinePixels);
            context.Renderer.DrawText(font, text, at, pixelSize, fill);
        }
    }

    /// <summary>Re-wraps only when the text, font, size or width changed since the last layout.</summary>
    private void Relayout(float width)
    {
        UIFont font = EffectiveFont;
        string value = DisplayedText;
        if (ReferenceEquals(value, m_laidOutValue) && width == m_laidOutWidth && Size == m_laidOutSize
            && ReferenceEquals(font, m_laidOutFont) && Wrap == m_laidOutWrap && ShrinkToFit == m_laidOutShrink)
            return;
        FittedSize = ShrinkToFit ? TextLayout.FittingSize(font, value, Size, width) : Size;
        TextLayout.Wrap(font, value, FittedSize, Wrap && !ShrinkToFit ? width : 0, m_lines);
        (m_laidOutValue, m_laidOutWidth, m_laidOutSize, m_laidOutFont, m_laidOutWrap, m_laidOutShrink) =
            (value, width, Size, font, Wrap, ShrinkToFit);
    }

    private static void DrawOutline(IUIRenderer renderer, UIFont font, ReadOnlySpan<char> text, Vector2 at, float size,
        Color color, float width)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0)
                    renderer.DrawText(font, text, at + new Vector2(dx, dy) * width, size, color);
    }
}
