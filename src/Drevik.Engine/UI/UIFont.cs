namespace Drevik.Engine.UI;

/// <summary>
/// A TrueType font for interface text: measuring works anywhere (no window needed); the glyph atlas for
/// drawing is built by the renderer on first use.
/// </summary>
public sealed class UIFont
{
    public const string SystemFolder = "/usr/share/fonts/truetype/dejavu";
    public const string DefaultFile = "DejaVuSans.ttf";

    /// <summary>Drawn in place of characters the font lacks.</summary>
    public const char Replacement = '?';

    private readonly TrueTypeMetrics m_metrics;
    private readonly (int First, int Last)[] m_ranges;

    private UIFont(string source, byte[] data, (int First, int Last)[] ranges)
    {
        Source = source;
        Data = data;
        m_ranges = ranges;
        m_metrics = new TrueTypeMetrics(data, source);
        Codepoints = ranges
            .SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1))
            .Where(m_metrics.HasGlyph)
            .ToArray();
    }

    public string Source { get; }
    internal byte[] Data { get; }

    /// <summary>The characters loaded for drawing: the requested ranges that the font has.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>Where the default font is looked for: the system's DejaVu, then a copy shipped beside the app.</summary>
    public static IReadOnlyList<string> DefaultSearchPaths =>
    [
        Path.Combine(SystemFolder, DefaultFile),
        Path.Combine(AppContext.BaseDirectory, "fonts", DefaultFile),
    ];

    public static UIFont Load(string path, (int First, int Last)[]? ranges = null) =>
        new(path, File.ReadAllBytes(path), ranges ?? GlyphRanges.Default);

    /// <summary>Loads the first default font found; fails naming every place it looked.</summary>
    public static UIFont LoadDefault(IEnumerable<string>? searchPaths = null)
    {
        List<string> paths = (searchPaths ?? DefaultSearchPaths).ToList();
        foreach (string path in paths)
            if (File.Exists(path))
                return Load(path);
        throw new FileNotFoundException($"No interface font found; looked for: {string.Join(", ", paths)}");
    }

    /// <summary>Whether the character is drawn as itself (loaded and present in the font), not as a replacement.</summary>
    public bool HasGlyph(int codepoint) => GlyphRanges.Contains(m_ranges, codepoint) && m_metrics.HasGlyph(codepoint);

    /// <summary>The character actually drawn for a codepoint.</summary>
    public int Resolve(int codepoint) => HasGlyph(codepoint) ? codepoint : Replacement;

    public float Advance(int codepoint, float size) => m_metrics.Advance(Resolve(codepoint)) * size / m_metrics.UnitsPerEm;

    /// <summary>Height above the baseline at this size.</summary>
    public float Ascent(float size) => m_metrics.Ascender * size / m_metrics.UnitsPerEm;

    /// <summary>Depth below the baseline at this size (positive).</summary>
    public float Descent(float size) => -m_metrics.Descender * size / m_metrics.UnitsPerEm;

    public float LineHeight(float size) =>
        (m_metrics.Ascender - m_metrics.Descender + m_metrics.LineGap) * size / m_metrics.UnitsPerEm;

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
            width += Advance(CodepointAt(text, ref i), size);
        return width;
    }

    /// <summary>The codepoint at index i, stepping i over the second half of a surrogate pair.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}
