using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>A rectangle filled with a colour or a sprite, stretched or sliced; takes raycasts by default.</summary>
public class Image : Widget
{
    public enum FillMode
    {
        /// <summary>From the left edge: bars.</summary>
        Horizontal,
        /// <summary>Clockwise from the top, as a pie or ring in the rectangle's inscribed circle: cooldowns.</summary>
        Radial,
    }

    /// <summary>Pie slices per full turn of a radial fill.</summary>
    private const int RadialSegments = 64;

    public Image(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }

    /// <summary>Draws the sprite in nine parts, keeping its borders at their pixel size.</summary>
    public bool Sliced { get; set; }

    /// <summary>How much of the image shows, 0..1, the way <see cref="Fill"/> says.</summary>
    public float FillAmount { get; set; } = 1;

    public FillMode Fill { get; set; }

    /// <summary>For radial fills: the hole in the middle as a fraction of the radius (0 fills a pie).</summary>
    public float InnerRadius { get; set; }

    /// <summary>Counter-clockwise turn in degrees about the centre; drawing only, hits use the upright rectangle.</summary>
    public float Rotation { get; set; }

    /// <summary>A tint multiplied over <see cref="Color"/>, for state colours of controls.</summary>
    protected virtual Color Tint => Color.White;

    protected override void Draw(UIDrawContext context, float alpha)
    {
        Color color = Multiply(Color, Tint);
        float fill = Math.Clamp(FillAmount, 0, 1);
        if (fill <= 0 || color.A == 0)
            return;
        bool radial = Fill == FillMode.Radial;
        LayoutRect shown = radial ? WorldRect : WorldRect with { Width = WorldRect.Width * fill };
        Rect target = context.ToScreen(shown);
        if (!context.IsVisible(target))
            return;
        color = UIDrawContext.Fade(color, alpha);
        if (radial)
            DrawRadial(context.Renderer, target, color, fill, Math.Clamp(InnerRadius, 0, 1));
        else if (Sprite is null)
            DrawQuad(context.Renderer, target, color, Rotation);
        else if (Sliced && Sprite.Border != Vector4.Zero)
            DrawSliced(context.Renderer, Sprite, target, color, context.Canvas.ScaleFactor * WorldScale.X);
        else
            context.Renderer.DrawSprite(Sprite, Sprite.Region with { Width = Sprite.Region.Width * fill }, target, color, Rotation);
    }

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static void DrawQuad(IUIRenderer renderer, Rect target, Color color, float rotation)
    {
        if (rotation == 0)
        {
            renderer.FillRect(target, color);
            return;
        }
        Vector2 centre = target.Center, half = target.Size / 2;
        (float sin, float cos) = MathF.SinCos(rotation * MathF.PI / 180);
        // Screen y runs down, so a counter-clockwise turn on screen takes (x, y) to (x cos + y sin, y cos - x sin).
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos + y * sin, y * cos - x * sin);
        Vector2 a = Corner(-half.X, -half.Y), b = Corner(half.X, -half.Y), c = Corner(half.X, half.Y), d = Corner(-half.X, half.Y);
        renderer.FillTriangle(a, b, c, color);
        renderer.FillTriangle(a, c, d, color);
    }

    private static void DrawRadial(IUIRenderer renderer, Rect target, Color color, float fill, float innerRadius)
    {
        Vector2 centre = target.Center;
        float outer = Math.Min(target.Width, target.Height) / 2, inner = outer * innerRadius;
        int segments = Math.Max(1, (int)MathF.Ceiling(fill * RadialSegments));
        float step = fill * 2 * MathF.PI / segments;
        // Clockwise on screen from twelve o'clock: the direction at angle t is (sin t, -cos t) with y down.
        Vector2 Direction(float t) => new(MathF.Sin(t), -MathF.Cos(t));
        for (int i = 0; i < segments; i++)
        {
            Vector2 d0 = Direction(i * step), d1 = Direction((i + 1) * step);
            Vector2 o0 = centre + d0 * outer, o1 = centre + d1 * outer;
            if (inner <= 0)
            {
                renderer.FillTriangle(centre, o0, o1, color);
                continue;
            }
            Vector2 i0 = centre + d0 * inner, i1 = centre + d1 * inner;
            renderer.FillTriangle(i0, o0, o1, color);
            renderer.FillTriangle(i0, o1, i1, color);
        }
    }

    private static void DrawSliced(IUIRenderer renderer, Sprite sprite, Rect target, Color color, float scale)
    {
        // Border: left, bottom, right, top in sprite pixels; texture rows run top-down.
        Rect r = sprite.Region;
        Vector4 b = sprite.Border;
        Span<float> sx = [r.X, r.X + b.X, r.X + r.Width - b.Z, r.X + r.Width];
        Span<float> sy = [r.Y, r.Y + b.W, r.Y + r.Height - b.Y, r.Y + r.Height];
        float left = Math.Min(b.X * scale, target.Width / 2), right = Math.Min(b.Z * scale, target.Width / 2);
        float top = Math.Min(b.W * scale, target.Height / 2), bottom = Math.Min(b.Y * scale, target.Height / 2);
        Span<float> tx = [target.X, target.X + left, target.X + target.Width - right, target.X + target.Width];
        Span<float> ty = [target.Y, target.Y + top, target.Y + target.Height - bottom, target.Y + target.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var source = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dest = new Rect(tx[col], ty[row], tx[col + 1] - tx[col], ty[row + 1] - ty[row]);
                if (dest.Width > 0 && dest.Height > 0 && source.Width > 0 && source.Height > 0)
                    renderer.DrawSprite(sprite, source, dest, color);
            }
    }
}
