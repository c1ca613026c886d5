using System.Numerics;
using Drevik.Engine.UI.Drawing;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.UI;

/// <summary>A rectangle filled with a colour or a sprite, stretched or sliced; takes raycasts by default.</summary>
public class Image : Widget
{
    public Image(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }

    /// <summary>Draws the sprite in nine parts, keeping its borders at their pixel size.</summary>
    public bool Sliced { get; set; }

    /// <summary>How much of the image shows, from the left: progress, health and cooldown bars.</summary>
    public float FillAmount { get; set; } = 1;

    /// <summary>A tint multiplied over <see cref="Color"/>, for state colours of controls.</summary>
    protected virtual Color Tint => Color.White;

    protected override void Draw(UIDrawContext context, float alpha)
    {
        Color color = Multiply(Color, Tint);
        float fill = Math.Clamp(FillAmount, 0, 1);
        if (fill <= 0)
            return;
        LayoutRect shown = WorldRect with { Width = WorldRect.Width * fill };
        if (Sprite is null)
        {
            context.FillRect(shown, color, alpha);
            return;
        }
        Rect target = context.ToScreen(shown);
        if (color.A == 0 || !context.IsVisible(target))
            return;
        color = UIDrawContext.Fade(color, alpha);
        if (Sliced && Sprite.Border != Vector4.Zero)
            DrawSliced(context.Renderer, Sprite, target, color, context.Canvas.ScaleFactor * WorldScale.X);
        else
            context.Renderer.DrawSprite(Sprite, Sprite.Region with { Width = Sprite.Region.Width * fill }, target, color);
    }

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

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
