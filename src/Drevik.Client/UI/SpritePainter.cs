using System.Numerics;
using Drevik.Engine.Rendering;
using Image = Drevik.Engine.Resources.Image;

namespace Drevik.Client.UI;

/// <summary>
/// Paints the game's own sprites on the CPU: gradients, glows and antialiased shapes blended one over another.
/// Coordinates are fractions of the picture (0..1), y down, so art reads the same at any size.
/// </summary>
public sealed class SpritePainter
{
    private const int Samples = 4;

    private readonly Vector4[] m_pixels;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        m_pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Top to bottom.</summary>
    public SpritePainter VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            Vector4 colour = ToVector(Color.Lerp(top, bottom, (y + 0.5f) / Height));
            for (int x = 0; x < Width; x++)
                Blend(x, y, colour, 1);
        }
        return this;
    }

    /// <summary>A soft light fading out from its centre to <paramref name="radius"/> (a fraction of the width).</summary>
    public SpritePainter Glow(Vector2 centre, float radius, Color colour)
    {
        Vector4 c = ToVector(colour);
        Vector2 middle = Pixel(centre);
        float reach = radius * Width;
        int x0 = Math.Max(0, (int)(middle.X - reach)), x1 = Math.Min(Width - 1, (int)(middle.X + reach));
        int y0 = Math.Max(0, (int)(middle.Y - reach)), y1 = Math.Min(Height - 1, (int)(middle.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), middle) / reach;
                if (d < 1)
                    Blend(x, y, c, (1 - d) * (1 - d));
            }
        }
        return this;
    }

    /// <summary>A filled polygon, points in order around it; its edges are smoothed by sampling each pixel 4 x 4 times.</summary>
    public SpritePainter Polygon(Color colour, params Vector2[] points)
    {
        Vector2[] pixels = points.Select(Pixel).ToArray();
        return Shape(colour, pixels.Aggregate(Vector2.Min), pixels.Aggregate(Vector2.Max), p => Inside(pixels, p));
    }

    /// <summary>An axis-aligned rectangle from its top-left corner and size; edge pixels get the share they overlap.</summary>
    public SpritePainter Rectangle(Color colour, float x, float y, float width, float height)
    {
        Vector2 min = Pixel(new Vector2(x, y)), max = Pixel(new Vector2(x + width, y + height));
        return Cover(colour, min, max, p =>
            Math.Clamp(Math.Min(p.X + 0.5f, max.X) - Math.Max(p.X - 0.5f, min.X), 0, 1)
            * Math.Clamp(Math.Min(p.Y + 0.5f, max.Y) - Math.Max(p.Y - 0.5f, min.Y), 0, 1));
    }

    /// <summary>A disc; the radius is a fraction of the width.</summary>
    public SpritePainter Circle(Color colour, Vector2 centre, float radius) => Ring(colour, centre, 0, radius);

    /// <summary>The band between two radii (fractions of the width).</summary>
    public SpritePainter Ring(Color colour, Vector2 centre, float inner, float outer)
    {
        Vector2 c = Pixel(centre);
        float r0 = inner * Width, r1 = outer * Width;
        return Cover(colour, c - new Vector2(r1 + 1), c + new Vector2(r1 + 1), p =>
        {
            float d = Vector2.Distance(p, c);
            return EdgeCoverage(Math.Max(d - r1, r0 > 0 ? r0 - d : float.NegativeInfinity));
        });
    }

    /// <summary>A straight stroke of a thickness (a fraction of the width).</summary>
    public SpritePainter Line(Color colour, Vector2 from, Vector2 to, float thickness)
    {
        Vector2 a = Pixel(from), b = Pixel(to);
        float half = thickness * Width / 2;
        return Cover(colour, Vector2.Min(a, b) - new Vector2(half + 1), Vector2.Max(a, b) + new Vector2(half + 1),
            p => EdgeCoverage(DistanceToSegment(p, a, b) - half));
    }

    /// <summary>Darkens towards the corners.</summary>
    public SpritePainter Vignette(float strength)
    {
        var black = new Vector4(0, 0, 0, 1);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector2 d = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height) - new Vector2(0.5f);
                float amount = Math.Clamp((d.Length() - 0.35f) / 0.4f, 0, 1);
                Blend(x, y, black, amount * amount * strength);
            }
        }
        return this;
    }

    public Image ToImage()
    {
        var image = new Image(Width, Height);
        for (int i = 0; i < m_pixels.Length; i++)
        {
            Vector4 p = m_pixels[i];
            // Stored premultiplied; images want straight alpha.
            Vector4 straight = p.W > 0 ? new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Vector4.Zero;
            image.SetPixel(i % Width, i / Width, Color.FromFloats(straight.X, straight.Y, straight.Z, straight.W));
        }
        return image;
    }

    /// <summary>Blends a colour over the pixels of a box by a coverage worked out at each pixel's centre.</summary>
    private SpritePainter Cover(Color colour, Vector2 min, Vector2 max, Func<Vector2, float> coverage)
    {
        Vector4 c = ToVector(colour);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float share = coverage(new Vector2(x + 0.5f, y + 0.5f));
                if (share > 0)
                    Blend(x, y, c, share);
            }
        }
        return this;
    }

    /// <summary>How much of a pixel a shape covers from the signed distance of its centre to the edge (negative inside).</summary>
    private static float EdgeCoverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    private SpritePainter Shape(Color colour, Vector2 min, Vector2 max, Func<Vector2, bool> contains)
    {
        Vector4 c = ToVector(colour);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (contains(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)))
                            hits++;
                    }
                }
                if (hits > 0)
                    Blend(x, y, c, hits / (float)(Samples * Samples));
            }
        }
        return this;
    }

    /// <summary>"Over" blending of a straight-alpha colour with extra coverage, into premultiplied pixels.</summary>
    private void Blend(int x, int y, Vector4 colour, float coverage)
    {
        float a = colour.W * coverage;
        ref Vector4 p = ref m_pixels[y * Width + x];
        p = new Vector4(colour.X * a, colour.Y * a, colour.Z * a, a) + p * (1 - a);
    }

    private Vector2 Pixel(Vector2 fraction) => new(fraction.X * Width, fraction.Y * Height);

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
