using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.UI.Events;
using Drevik.Engine.UI.Tweens;

namespace Drevik.Engine.UI;

/// <summary>
/// The interface of one app: its canvases, their events and tweens. Each frame the input is handled against
/// what was on screen (the previous layout), then widgets and tweens advance, then the canvases lay out
/// for the current screen size, ready to draw.
/// </summary>
public sealed class UISystem
{
    private readonly IUIRenderer? m_renderer;
    private UIDrawContext? m_drawContext;

    /// <param name="renderer">What <see cref="Draw(Vector2)"/> draws with; none when every draw names its own.</param>
    public UISystem(IUIRenderer? renderer = null)
    {
        m_renderer = renderer;
    }

    public EventSystem Events { get; } = new();
    public Tweener Tweens { get; } = new();
    public IReadOnlyList<Canvas> Canvases => Events.Canvases;

    public Canvas AddCanvas(Canvas canvas)
    {
        Events.AddCanvas(canvas);
        return canvas;
    }

    /// <summary>One frame of interface work; times in seconds, the unscaled one real time.</summary>
    public void Update(ReadOnlySpan<PointerSample> pointers, Vector2 wheel, KeyboardSample keyboard,
        float deltaTime, float unscaledDeltaTime, Vector2 screenSize, int mousePointerId = 0)
    {
        Events.Process(pointers, wheel, keyboard, mousePointerId);
        Tweens.Update(deltaTime, unscaledDeltaTime);
        IReadOnlyList<Canvas> canvases = Events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].TickTree(unscaledDeltaTime);
            canvases[i].Layout(screenSize.X, screenSize.Y);
        }
    }

    /// <summary>
    /// Lays out again (the frame's updates may have changed the widgets since input was handled) and draws
    /// every active canvas, lowest sort order first.
    /// </summary>
    public void Draw(Vector2 screenSize) =>
        Draw(screenSize, m_renderer ?? throw new InvalidOperationException("This interface was made without a renderer"));

    /// <summary>As <see cref="Draw(Vector2)"/>, with <paramref name="renderer"/> (the frame's overlay).</summary>
    public void Draw(Vector2 screenSize, IUIRenderer renderer)
    {
        if (m_drawContext?.Renderer != renderer)
            m_drawContext = new UIDrawContext(renderer);
        IReadOnlyList<Canvas> canvases = Events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Layout(screenSize.X, screenSize.Y);
            m_drawContext.Draw(canvases[i]);
        }
    }
}
