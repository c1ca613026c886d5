using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Client.Match;

/// <summary>
/// The tiling detail of the arenas' surfaces, painted by code once at start-up: grey round the middle so the shader's
/// doubling leaves a material's own colour on average, and seamless so it repeats without lines.
/// </summary>
public static class SurfaceTextures
{
    private const int Size = 128;

    private static readonly string[] s_metals = ["iron", "steel", "metal", "target", "tower", "lamp", "beacon", "stripe"];
    private static readonly string[] s_woods = ["wood", "crate", "roof", "plank"];

    private static readonly Lazy<Texture> s_brick = new(() => Paint(Brick));
    private static readonly Lazy<Texture> s_concrete = new(() => Paint(Concrete));
    private static readonly Lazy<Texture> s_metal = new(() => Paint(PaintedMetal));
    private static readonly Lazy<Texture> s_wood = new(() => Paint(Wood));
    private static readonly Lazy<Texture> s_water = new(() => Paint(Water));

    public static Texture Of(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Brick => s_brick.Value,
        SurfaceKind.Metal => s_metal.Value,
        SurfaceKind.Wood => s_wood.Value,
        SurfaceKind.Water => s_water.Value,
        _ => s_concrete.Value,
    };

    /// <summary>What an arena material is made of, read from its name ("brick_dark", "iron_light", "crate").</summary>
    public static SurfaceKind KindOf(string material)
    {
        string name = material.ToLowerInvariant();
        return name.Contains("brick") ? SurfaceKind.Brick
            : name.Contains("water") ? SurfaceKind.Water
            : s_woods.Any(name.Contains) ? SurfaceKind.Wood
            : s_metals.Any(name.Contains) ? SurfaceKind.Metal
            : SurfaceKind.Concrete;
    }

    /// <summary>Metres one repeat covers: bricks of a quarter metre, planks of about one.</summary>
    public static float ScaleOf(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Brick => 2f,
        SurfaceKind.Metal => 3f,
        SurfaceKind.Wood => 2.5f,
        SurfaceKind.Water => 6f,
        _ => 4f,
    };

    private static Texture Paint(Func<float, float, float> shade)
    {
        var image = new Image(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                byte v = (byte)Math.Clamp(128f + 127f * shade((float)x / Size, (float)y / Size), 0f, 255f);
                image.SetPixel(x, y, new Color(v, v, v));
            }
        }
        return new Texture(image) { Tiled = true };
    }

    /// <summary>Rows of bricks, every other row shifted by half, in darker mortar.</summary>
    private static float Brick(float u, float v)
    {
        const int rows = 8, columns = 4;
        float row = MathF.Floor(v * rows);
        float across = u * columns + (row % 2) * 0.5f;
        float inRow = v * rows - row, inBrick = across - MathF.Floor(across);
        bool mortar = inRow < 0.1f || inBrick < 0.05f;
        float brick = Noise(MathF.Floor(across) % columns, row, 3) * 0.16f - 0.08f; // each brick a little different
        return mortar ? -0.32f : brick + (Fbm(u, v, 16) - 0.5f) * 0.22f + 0.04f;
    }

    private static float Concrete(float u, float v) => (Fbm(u, v, 8) - 0.5f) * 0.2f + (Noise(u * 64, v * 64, 64) - 0.5f) * 0.08f;

    /// <summary>Panels with seams and faint brushed streaks.</summary>
    private static float PaintedMetal(float u, float v)
    {
        float seam = MathF.Min(Distance(u * 2f), Distance(v * 2f));
        float streaks = (Noise(u * 4f, v * 64f, 4) - 0.5f) * 0.12f;
        return seam < 0.012f ? -0.35f : seam < 0.03f ? 0.12f : streaks + (Fbm(u, v, 8) - 0.5f) * 0.08f;
    }

    /// <summary>Planks along u with a grain that wavers, their ends staggered.</summary>
    private static float Wood(float u, float v)
    {
        const int planks = 4;
        float plank = MathF.Floor(v * planks);
        float inPlank = v * planks - plank;
        float grain = MathF.Sin((v * 48f + Fbm(u, v, 4) * 6f) * MathF.Tau) * 0.09f;
        float end = u * 2f + Noise(plank, 0, planks) * 0.7f;
        bool joint = inPlank < 0.06f || end - MathF.Floor(end) < 0.015f;
        return joint ? -0.34f : grain + (Noise(plank, 1, planks) - 0.5f) * 0.16f + (Fbm(u, v, 16) - 0.5f) * 0.1f;
    }

    /// <summary>Interfering rings of ripples; the shader slides two copies of it past each other.</summary>
    private static float Water(float u, float v)
    {
        float a = MathF.Sin((u * 3f + v * 2f) * MathF.Tau + Fbm(u, v, 4) * 5f);
        float b = MathF.Sin((u * -2f + v * 4f) * MathF.Tau + Fbm(v, u, 4) * 5f);
        return (a + b) * 0.12f;
    }

    /// <summary>How far <paramref name="x"/> is from the nearest whole number.</summary>
    private static float Distance(float x) => MathF.Abs(x - MathF.Round(x));

    /// <summary>Smooth noise in 0..1 repeating every <paramref name="period"/> lattice steps (the texture's width).</summary>
    private static float Noise(float x, float y, int period)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int x0 = Wrap((int)fx, period), y0 = Wrap((int)fy, period), x1 = Wrap(x0 + 1, period), y1 = Wrap(y0 + 1, period);
        float top = Lerp(Hash(x0, y0), Hash(x1, y0), tx), bottom = Lerp(Hash(x0, y1), Hash(x1, y1), tx);
        return Lerp(top, bottom, ty);
    }

    /// <summary>Four octaves of <see cref="Noise"/> over the unit square, the first with <paramref name="cells"/> cells across.</summary>
    private static float Fbm(float u, float v, int cells)
    {
        float sum = 0, weight = 0.5f;
        for (int octave = 0; octave < 4; octave++, cells *= 2, weight *= 0.5f)
            sum += Noise(u * cells, v * cells, cells) * weight;
        return sum / 0.9375f;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
