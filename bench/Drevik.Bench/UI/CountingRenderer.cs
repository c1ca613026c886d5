using System.Numerics;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.UI;

/// <summary>Takes the draw calls without a GPU, so the widget side of drawing is measured alone.</summary>
internal sealed class CountingRenderer : IUIRenderer
{
    public int Calls;

    public void FillRect(Rect rect, Color color) => Calls++;
    public void DrawSprite(Sprite sprite, Rect source, Rect target, Color tint, float rotationDegrees = 0) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
    public void DrawText(UIFont font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) => Calls += text.Length;
    public void PushClip(Rect rect) => Calls++;
    public void PopClip() => Calls++;
}
