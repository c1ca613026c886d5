/*
 * Draws ten copies of one shared dot sprite in a circle, with brightness depending on how far each
 * lies behind a moving lead. Tick advances the lead and Draw only reads it.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;

namespace Drevik.Client.UI;

/// <summary>A ring of dots with a bright one running round: something is on its way.</summary>
public sealed class Spinner : Widget
{
    private const int Dots = 10;
    private const float TurnsPerSecond = 0.8f;

    /// <summary>
    /// Painted once, on first draw, and shared by all spinners; it is white so that each spinner's
    /// Color can tint it.
    /// </summary>
    private static readonly Lazy<Sprite> s_dot = new(() => new Sprite(new Texture(
        new SpritePainter(32, 32).Circle(Color.White, new Vector2(0.5f), 0.45f).ToImage())));

    /// <summary>
    /// Position of the lead as a fraction of a turn, kept in 0 to 1 by the modulo in Tick.
    /// </summary>
    private float m_turn;

    public Spinner(string name = "spinner") : base(name)
    {
    }

    public Color Color { get; set; } = Theme.Accent;

    protected override void Tick(float deltaTime) => m_turn = (m_turn + deltaTime * TurnsPerSecond) % 1;

    protected override void Draw(UIDrawContext context, float alpha)
    {
        Rect area = context.ToScreen(WorldRect);
        float radius = Math.Min(area.Width, area.Height) / 2;
        float dot = radius * 0.28f;
        var centre = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        Sprite sprite = s_dot.Value;
        for (int i = 0; i < Dots; i++)
        {
            float angle = MathF.Tau * i / Dots;
            // The lead dot is brightest; the ones behind it fade out.
            float behind = (m_turn * Dots - i + Dots) % Dots / Dots;
            // At m_turn 0.25 the lead is at 2.5: dot 2 is 0.05 behind and gets about 0.92, dot 3
            // is 0.95 behind and gets about 0.15.
            float brightness = 0.15f + 0.85f * (1 - behind) * (1 - behind);
            // Subtracting the dot's radius keeps the whole ring inside the widget's shorter side.
            Vector2 at = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * (radius - dot);
            context.Renderer.DrawSprite(sprite, sprite.Region, new Rect(at.X - dot, at.Y - dot, dot * 2, dot * 2),
                UIDrawContext.Fade(Color, alpha * brightness));
        }
    }
}
