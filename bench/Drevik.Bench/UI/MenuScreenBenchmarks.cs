using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.UI.Events;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.UI;

/// <summary>
/// One frame of a shop-like menu: a scroll list of 100 item tiles (tile, icon, name: 300 widgets) against an
/// empty screen, in the same run. Layout, events (the mouse moving over the list) and the widget side of drawing.
/// </summary>
[MemoryDiagnoser]
public class MenuScreenBenchmarks
{
    private readonly PointerSample[] m_pointer = new PointerSample[1];
    private UISystem m_ui = null!;
    private CountingRenderer m_renderer = null!;
    private UIDrawContext m_draw = null!;
    private Canvas m_canvas = null!;
    private int m_frame;

    [Params(0, 100)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_renderer = new CountingRenderer();
        m_draw = new UIDrawContext(m_renderer);
        m_ui = new UISystem();
        m_canvas = m_ui.AddCanvas(new Canvas("menu"));
        if (Tiles > 0)
            BuildShop(m_canvas, Tiles);
        // Settle: first layout, text wrapping and font metrics.
        Frame();
        Frame();
    }

    [Benchmark(Description = "layout + events")]
    public void LayoutAndEvents() => Frame();

    [Benchmark(Description = "draw")]
    public int Draw()
    {
        m_renderer.Calls = 0;
        m_draw.Draw(m_canvas);
        return m_renderer.Calls;
    }

    private void Frame()
    {
        // The mouse sweeps over the list, changing hover targets every few frames.
        m_frame++;
        m_pointer[0] = new PointerSample(0, new Vector2(400 + m_frame % 600, 300 + m_frame % 400), false);
        m_ui.Update(m_pointer, Vector2.Zero, KeyboardSample.None, 0.016f, 0.016f, new Vector2(1920, 1080));
    }

    private static void BuildShop(Canvas canvas, int tiles)
    {
        var list = canvas.Add(new ScrollList(new GridLayout("items") { CellSize = new Vector2(220, 260), Spacing = 16 }));
        list.Rect.AnchorMin = new Vector2(0.1f, 0.1f);
        list.Rect.AnchorMax = new Vector2(0.9f, 0.9f);
        list.Rect.SizeDelta = Vector2.Zero;
        for (int i = 0; i < tiles; i++)
        {
            var tile = list.Content.Add(new Button(name: $"tile {i}") { Color = new Color(40, 44, 56, 255) });
            var icon = tile.Add(new Image("icon") { Color = new Color((byte)(i * 40), (byte)120, (byte)200, (byte)255), RaycastTarget = false });
            icon.Rect.AnchorMin = new Vector2(0.1f, 0.3f);
            icon.Rect.AnchorMax = new Vector2(0.9f, 0.95f);
            icon.Rect.SizeDelta = Vector2.Zero;
            var name = tile.Add(new Text($"Item {i}: Hook of the swift", "name") { Size = 22, Horizontal = Text.HorizontalAlign.Center });
            name.Rect.AnchorMin = Vector2.Zero;
            name.Rect.AnchorMax = new Vector2(1, 0.3f);
            name.Rect.SizeDelta = Vector2.Zero;
        }
    }
}
