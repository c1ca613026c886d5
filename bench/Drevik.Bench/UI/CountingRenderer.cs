using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;
using Color = Raylib_cs.Color;

namespace Drevik.Bench.UI;

/// <summary>Takes the draw calls without a GPU, so the widget side of drawing is measured alone.</summary>
internal sealed class CountingRenderer : IUIRenderer
{
    public int Calls;

    public void FillRect(LayoutRect rect, Color color) => Calls++;
    public void DrawSprite(Sprite sprite, LayoutRect source, LayoutRect target, Color tint) => Calls++;
    public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) => Calls += text.Length;
    public void BeginClip(LayoutRect rect) => Calls++;
    public void EndClip() => Calls++;
}
