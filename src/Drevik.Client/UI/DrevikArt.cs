/*
 * Paints pictures with SpritePainter, placing shapes in fractions of the picture, with x to the
 * right and y down. Each painter method works from back to front, since later shapes cover earlier
 * ones, and ends with ToImage. The emblem, key art and shade are kept as sprites after their first
 * use, while the functions in Tables paint a new image on each call. ArenaCard draws all the arena
 * cards from three colours and a Skyline, and Towers supplies the rows of buildings in the two
 * splash pictures.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI.Drawing;
using Image = Drevik.Engine.Resources.Image;

namespace Drevik.Client.UI;

/// <summary>
/// Drevik's own pictures, painted in code: the studio emblem and key art of the splash, a card per arena and an
/// icon per game mode.
/// </summary>
public static class DrevikArt
{
    /// <summary>
    /// Lazy, so loading the class paints nothing; the first read of the property does the work and
    /// later reads share the sprite.
    /// </summary>
    private static readonly Lazy<Sprite> s_studioEmblem = new(() => new Sprite(new Texture(Emblem())));
    private static readonly Lazy<Sprite> s_keyArt = new(() => new Sprite(new Texture(PaintKeyArt())));
    // Drawn from inside its edge rows: smooth sampling wraps, and the opaque bottom would bleed onto the clear top.
    private static readonly Lazy<Sprite> s_shade = new(() => new Sprite(new Texture(
        new SpritePainter(4, 128).VerticalGradient(new Color(8, 10, 18, 0), new Color(8, 10, 18, 235)).ToImage()),
        new Rect(0, 2, 4, 124)));
    /// <summary>
    /// Blue always lights the left and red the right in the key art and the arena cards; the mode
    /// icons use the same pair.
    /// </summary>
    private static readonly Color s_blue = new(60, 140, 255);
    private static readonly Color s_red = new(255, 80, 64);
    private static readonly Color s_amber = new(244, 172, 52);

    /// <summary>The studio splash: a grappling hook inside a ring.</summary>
    public static Sprite StudioEmblem => s_studioEmblem.Value;

    /// <summary>The game splash behind the game's name.</summary>
    public static Sprite KeyArt => s_keyArt.Value;

    /// <summary>Night shade fading in from the top, to lay under text over a picture.</summary>
    public static Sprite Shade => s_shade.Value;

    /// <summary>The pictures the data tables name, by sprite path, each painted when first asked for.</summary>
    public static IReadOnlyList<(string Key, Func<Image> Paint)> Tables { get; } =
    [
        ("Sprites/Splashes/Season1", SeasonOne),
        ("Sprites/UI/Levels/DrillYard", () => ArenaCard(new(58, 84, 96), new(150, 172, 160), new(34, 44, 52), Skyline.Yard)),
        ("Sprites/UI/Levels/Kilnyard", () => ArenaCard(new(52, 22, 38), new(240, 122, 54), new(36, 16, 22), Skyline.Kilns)),
        ("Sprites/UI/Levels/Tidewell", () => ArenaCard(new(8, 28, 60), new(44, 150, 176), new(6, 22, 40), Skyline.Arches)),
        ("Sprites/UI/Levels/Spirehollow", () => ArenaCard(new(20, 14, 46), new(150, 76, 160), new(18, 10, 30), Skyline.Spires)),
        ("Sprites/UI/Icons/Practice", PracticeIcon),
        ("Sprites/UI/Icons/TeamDeathmatch", TeamDeathmatchIcon),
        ("Sprites/UI/Icons/CaptureTheFlag", CaptureTheFlagIcon),
    ];

    /// <summary>
    /// Picks the middle and foreground shapes of an arena card; a new value needs its own case in
    /// ArenaCard, or the card shows only sky and lights.
    /// </summary>
    private enum Skyline
    {
        Yard,
        Kilns,
        Arches,
        Spires,
    }

    /// <summary>A three-pronged grappling hook inside a ring, amber on night blue.</summary>
    private static Image Emblem()
    {
        var p = new SpritePainter(512, 512);
        var c = new Vector2(0.5f);
        var hookCentre = new Vector2(0.5f, 0.52f);
        p.Glow(c, 0.5f, s_amber.WithAlpha(0.22f));
        p.Ring(s_amber, c, 0.37f, 0.42f);
        // The eye's outer radius 0.05 around y 0.2 ends at 0.25, just where the shank begins.
        p.Ring(s_amber, new(0.5f, 0.2f), 0.025f, 0.05f);
        p.Line(s_amber, new(0.5f, 0.25f), new(0.5f, 0.72f), 0.05f);
        // The side prongs curve up from the crown; the middle one points straight down.
        foreach (float side in (float[])[-1, 1])
        {
            // At 90 degrees this is (0.5, 0.72), the lower end of the shank, so both prongs grow
            // out of it without a gap.
            Vector2 previous = Arc(hookCentre, 0.2f, 90);
            for (int degrees = 100; degrees <= 180; degrees += 10)
            {
                // Side -1 runs from 80 down to 0 degrees and ends at (0.7, 0.52) on the right;
                // side 1 runs from 100 up to 180 and ends at (0.3, 0.52) on the left.
                Vector2 next = Arc(hookCentre, 0.2f, 90 + side * (degrees - 90));
                p.Line(s_amber, previous, next, 0.05f);
                previous = next;
            }
            // After the loop, previous is the prong's end; the barb has its base 0.02 below it and
            // its point 0.08 above, as smaller y is higher.
            p.Polygon(s_amber, previous + new Vector2(-0.045f, 0.02f), previous + new Vector2(0.045f, 0.02f), previous + new Vector2(0, -0.08f));
        }
        p.Polygon(s_amber, new(0.46f, 0.7f), new(0.54f, 0.7f), new(0.5f, 0.8f));
        return p.ToImage();
    }

    /// <summary>The point of a circle at an angle, 0 degrees to the right and 90 straight down (pictures run y down).</summary>
    private static Vector2 Arc(Vector2 centre, float radius, float degrees)
    {
        // MathF takes radians; with y down, a growing angle turns clockwise on the picture.
        float radians = degrees * MathF.PI / 180;
        return centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;
    }

    /// <summary>Arena towers at dusk under a starry sky, lit blue from the left and red from the right.</summary>
    private static Image PaintKeyArt()
    {
        var p = new SpritePainter(960, 540);
        p.VerticalGradient(new Color(6, 8, 22), new Color(52, 32, 66));
        // The fixed seed gives the same stars on each painting. Each star takes four numbers in
        // turn (x, y, alpha, radius), so one more or one fewer draw moves all the stars after it.
        var random = new Random(3);
        for (int i = 0; i < 70; i++)
        {
            // The factor 0.45 keeps the stars in the upper part of the sky, above most of the
            // skyline.
            var at = new Vector2((float)random.NextDouble(), (float)random.NextDouble() * 0.45f);
            p.Circle(new Color(220, 226, 255).WithAlpha(0.25f + 0.5f * (float)random.NextDouble()), at, 0.0012f + 0.0012f * (float)random.NextDouble());
        }
        p.Glow(new(0.1f, 0.85f), 0.5f, s_blue.WithAlpha(0.6f));
        p.Glow(new(0.9f, 0.85f), 0.5f, s_red.WithAlpha(0.6f));
        p.Glow(new(0.5f, 0.4f), 0.34f, s_amber.WithAlpha(0.22f));
        // The far row comes first, lighter, smaller and higher up; the near row below is painted
        // last of the shapes and covers its feet.
        Towers(p, new Color(34, 30, 58), 0.86f, 0.05f);
        // A platform hanging in the air, and a hook rope from off the picture to its edge.
        p.Polygon(new Color(26, 24, 46), new(0.7f, 0.56f), new(0.86f, 0.56f), new(0.83f, 0.6f), new(0.73f, 0.6f));
        p.Line(new Color(235, 235, 245, 210), new(0.98f, 0.12f), new(0.84f, 0.56f), 0.003f);
        // The knot sits at the rope's lower end, on the platform's top edge, which runs from x 0.7
        // to 0.86 at y 0.56.
        p.Circle(new Color(235, 235, 245), new(0.84f, 0.56f), 0.006f);
        Towers(p, new Color(12, 12, 22), 0.97f, 0.075f);
        // The vignette goes on after all the shapes, so it shades the whole picture and not just
        // the sky.
        return p.Vignette(0.75f).ToImage();
    }

    private static Image SeasonOne()
    {
        var p = new SpritePainter(960, 540);
        p.VerticalGradient(new Color(30, 8, 12), new Color(120, 36, 20));
        // The centre lies below the bottom edge (y 1.05), so only the upper part of the glow
        // shows, like a fire under the picture.
        p.Glow(new(0.5f, 1.05f), 0.7f, s_amber.WithAlpha(0.7f));
        var random = new Random(1);
        for (int i = 0; i < 90; i++)
        {
            var at = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            // Alpha grows with y, from 0.3 at the top to 0.9 at the bottom, so the sparks are
            // strongest near the glow.
            p.Circle(s_amber.WithAlpha(0.3f + 0.6f * at.Y), at, 0.002f + 0.004f * (float)random.NextDouble());
        }
        Towers(p, new Color(20, 6, 8), 0.96f, 0.07f);
        return p.Vignette(0.7f).ToImage();
    }

    private static Image ArenaCard(Color sky, Color horizon, Color ground, Skyline skyline)
    {
        var p = new SpritePainter(640, 360);
        p.VerticalGradient(sky, horizon);
        p.Glow(new(0.72f, 0.58f), 0.4f, Color.Lerp(horizon, Color.White, 0.5f).WithAlpha(0.6f));
        // Mixing 45 percent of the horizon into the ground colour makes distant shapes look hazy:
        // for DrillYard, red goes from 34 to about 86 on the way to 150.
        Color far = Color.Lerp(ground, horizon, 0.45f);
        switch (skyline)
        {
            case Skyline.Yard:
                p.Rectangle(far, 0.05f, 0.5f, 0.2f, 0.3f).Rectangle(far, 0.3f, 0.42f, 0.12f, 0.4f).Rectangle(far, 0.62f, 0.48f, 0.3f, 0.3f);
                p.Ring(new Color(240, 240, 240, 200), new(0.5f, 0.62f), 0.03f, 0.045f).Circle(s_red, new(0.5f, 0.62f), 0.015f);
                // Painted after the blocks to hide their lower ends; the ground lies at 0.78 on
                // the left and ramps up to 0.66 between x 0.35 and 0.55.
                p.Polygon(ground, new(0, 0.78f), new(0.35f, 0.78f), new(0.55f, 0.66f), new(1, 0.66f), new(1, 1), new(0, 1));
                break;
            case Skyline.Kilns:
                for (int i = 0; i < 5; i++)
                {
                    float x = 0.06f + i * 0.2f;
                    // Tops alternate between 0.3 and 0.35; the bottoms reach 0.9 or lower, and the
                    // ground painted next covers them.
                    p.Rectangle(far, x, 0.3f + 0.05f * (i % 2), 0.06f, 0.6f);
                    p.Circle(far, new(x + 0.03f, 0.62f), 0.07f);
                }
                p.Polygon(ground, new(0, 0.72f), new(1, 0.8f), new(1, 1), new(0, 1));
                break;
            case Skyline.Arches:
                for (int i = 0; i < 4; i++)
                {
                    float x = 0.04f + i * 0.26f;
                    p.Rectangle(far, x, 0.4f, 0.2f, 0.34f);
                    // The circle and the rectangle under it, both 0.12 wide, form an arched
                    // opening; painted in the horizon colour, it looks cut through the block. It
                    // ends at 0.74, where the ground starts.
                    p.Circle(horizon, new(x + 0.1f, 0.62f), 0.06f);
                    p.Rectangle(horizon, x + 0.04f, 0.62f, 0.12f, 0.12f);
                }
                p.Rectangle(ground, 0, 0.74f, 1, 0.26f);
                // Short ripples, each 0.08 long, on three repeating heights: 0.80, 0.83 and 0.86.
                for (int i = 0; i < 6; i++)
                    p.Line(Color.Lerp(horizon, Color.White, 0.4f).WithAlpha(0.5f), new(0.1f + i * 0.15f, 0.8f + 0.03f * (i % 3)), new(0.18f + i * 0.15f, 0.8f + 0.03f * (i % 3)), 0.004f);
                break;
            case Skyline.Spires:
                for (int i = 0; i < 7; i++)
                {
                    // (i * 3) % 4 runs 0, 3, 2, 1, 0, 3, 2, so the tips stand at 0.16, 0.52, 0.40,
                    // 0.28 and so on, uneven but the same each time.
                    float x = 0.02f + i * 0.15f, top = 0.16f + 0.12f * ((i * 3) % 4);
                    p.Polygon(far, new(x, 0.85f), new(x + 0.05f, top), new(x + 0.1f, 0.85f));
                }
                p.Polygon(ground, new(0, 0.6f), new(0.22f, 0.8f), new(0.78f, 0.8f), new(1, 0.55f), new(1, 1), new(0, 1));
                break;
        }
        // The side lights come after the skyline so that they tint the buildings and ground too.
        p.Glow(new(0.02f, 0.95f), 0.3f, s_blue.WithAlpha(0.5f));
        p.Glow(new(0.98f, 0.95f), 0.3f, s_red.WithAlpha(0.5f));
        return p.Vignette(0.6f).ToImage();
    }

    private static Image PracticeIcon()
    {
        var p = new SpritePainter(256, 256);
        var c = new Vector2(0.5f);
        // Ring radii leave bare bands from 0.12 to 0.24 and from 0.32 to 0.38, which set the
        // target's rings apart.
        p.Ring(Color.White, c, 0.38f, 0.46f).Ring(s_amber, c, 0.24f, 0.32f).Circle(Color.White, c, 0.12f);
        return p.ToImage();
    }

    private static Image TeamDeathmatchIcon()
    {
        var p = new SpritePainter(256, 256);
        p.Line(s_blue, new(0.16f, 0.16f), new(0.84f, 0.84f), 0.13f);
        p.Line(s_red, new(0.84f, 0.16f), new(0.16f, 0.84f), 0.13f);
        // The diamond lies over the crossing, where red would otherwise be seen passing above
        // blue.
        p.Polygon(Color.White, new(0.5f, 0.36f), new(0.64f, 0.5f), new(0.5f, 0.64f), new(0.36f, 0.5f));
        return p.ToImage();
    }

    private static Image CaptureTheFlagIcon()
    {
        var p = new SpritePainter(256, 256);
        p.Rectangle(Color.White, 0.22f, 0.1f, 0.07f, 0.82f);
        p.Polygon(s_red, new(0.29f, 0.12f), new(0.55f, 0.18f), new(0.82f, 0.12f), new(0.78f, 0.32f), new(0.82f, 0.52f),
            new(0.55f, 0.58f), new(0.29f, 0.52f));
        // Blue covers the lower part of the red flag and shares its bottom corners; at the pole
        // the split is even, red from 0.12 to 0.32 and blue from 0.32 to 0.52.
        p.Polygon(s_blue, new(0.29f, 0.32f), new(0.55f, 0.38f), new(0.8f, 0.33f), new(0.82f, 0.52f), new(0.55f, 0.58f), new(0.29f, 0.52f));
        return p.ToImage();
    }

    /// <summary>A row of blocky towers and ramps standing on the line <paramref name="baseline"/>.</summary>
    private static void Towers(SpritePainter p, Color colour, float baseline, float scale)
    {
        // The row starts left of the picture and runs on past its right edge, so no gap shows at
        // either side.
        float x = -0.02f;
        int i = 0;
        while (x < 1.02f)
        {
            // The remainders cycle through 0, 1, 2 for width and 0, 1, 2, 3 for height, so the row
            // repeats only after 12 towers. At scale 0.05 the widths are 0.03, 0.0475 and 0.065,
            // and the heights run from 0.06 to 0.225.
            float width = scale * (0.6f + 0.35f * ((i * 7) % 3));
            float height = scale * (1.2f + 1.1f * ((i * 5) % 4));
            // The extra 0.5 carries the tower below the baseline and, for the baselines used here,
            // past the bottom edge, so no sky shows underneath.
            p.Rectangle(colour, x, baseline - height, width, height + 0.5f);
            if (i % 3 == 1)
                p.Polygon(colour, new(x + width, baseline), new(x + width + scale, baseline), new(x + width, baseline - height * 0.6f));
            // Odd towers leave a gap of 0.35 scale behind them and even ones none. The scale must
            // be above zero, or x would not advance and the loop would not end.
            x += width + scale * 0.35f * (i % 2);
            i++;
        }
    }
}
