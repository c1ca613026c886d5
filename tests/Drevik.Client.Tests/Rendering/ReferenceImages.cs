using System.Runtime.CompilerServices;
using Drevik.Engine.Rendering;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Rendering;

/// <summary>
/// Frames held against stored references (tests/Drevik.Client.Tests/Rendering/References, kept at a quarter of the
/// frame's width and height). The comparison is of the mean colours of 4×4-pixel cells of the quarter-size frame, so a driver's rounding, a spark
/// more or less and a pixel of shift pass, while a missing character, sky, shadow or light fails. With
/// DREVIK_UPDATE_REFERENCES=1 the frames are written as the new references instead (look at them before committing).
/// </summary>
public static class ReferenceImages
{
    public const string UpdateVariable = "DREVIK_UPDATE_REFERENCES";

    private const int Cell = 4;

    /// <summary>Most a cell's mean may differ in one channel; and most the cells may differ on average.</summary>
    private const int CellTolerance = 40;
    private const double MeanTolerance = 6;

    public static string Folder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "References");

    /// <summary>The frame halved in both directions, each pixel the mean of four.</summary>
    public static Frame Halved(Frame frame)
    {
        var half = new Frame(frame.Width / 2, frame.Height / 2);
        for (int y = 0; y < half.Height; y++)
        {
            for (int x = 0; x < half.Width; x++)
            {
                int r = 0, g = 0, b = 0;
                foreach ((int dx, int dy) in (ReadOnlySpan<(int, int)>)[(0, 0), (1, 0), (0, 1), (1, 1)])
                {
                    Color c = frame.GetPixel(2 * x + dx, 2 * y + dy);
                    (r, g, b) = (r + c.R, g + c.G, b + c.B);
                }
                half.SetPixel(x, y, new Color((byte)(r / 4), (byte)(g / 4), (byte)(b / 4)));
            }
        }
        return half;
    }

    /// <summary>Fails unless <paramref name="frame"/> looks like the reference of that name (or writes it, when asked to).</summary>
    public static void AssertLooksLike(Frame frame, string name)
    {
        Frame half = Halved(Halved(frame));
        string path = Path.Combine(Folder(), name + ".png");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Folder());
            half.SavePng(path);
            return;
        }
        Assert.True(File.Exists(path), $"No reference {path}; write it with {UpdateVariable}=1 and look at it");
        Frame reference = Frame.Load(path);
        Assert.Equal((reference.Width, reference.Height), (half.Width, half.Height));
        (double mean, int worst, int worstX, int worstY) = Difference(half, reference);
        if (mean > MeanTolerance || worst > CellTolerance)
        {
            string actual = Path.Combine(Path.GetTempPath(), $"drevik-{name}-actual.png");
            half.SavePng(actual);
            Assert.Fail($"{name}: cells differ by {mean:F1} on average, by {worst} at cell ({worstX}, {worstY}); the frame is in {actual}");
        }
    }

    /// <summary>The mean and the largest difference of the cells' mean colours, and where the largest is.</summary>
    public static (double Mean, int Worst, int X, int Y) Difference(Frame a, Frame b)
    {
        double sum = 0;
        int cells = 0, worst = 0, worstX = 0, worstY = 0;
        for (int cy = 0; cy + Cell <= a.Height; cy += Cell)
        {
            for (int cx = 0; cx + Cell <= a.Width; cx += Cell)
            {
                (int R, int G, int B) ma = Mean(a, cx, cy), mb = Mean(b, cx, cy);
                int d = Math.Max(Math.Abs(ma.R - mb.R), Math.Max(Math.Abs(ma.G - mb.G), Math.Abs(ma.B - mb.B)));
                sum += d;
                cells++;
                if (d > worst)
                    (worst, worstX, worstY) = (d, cx / Cell, cy / Cell);
            }
        }
        return (sum / Math.Max(1, cells), worst, worstX, worstY);
    }

    private static (int R, int G, int B) Mean(Frame frame, int x0, int y0)
    {
        int r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + Cell; y++)
        {
            for (int x = x0; x < x0 + Cell; x++)
            {
                Color c = frame.GetPixel(x, y);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
        }
        return (r / (Cell * Cell), g / (Cell * Cell), b / (Cell * Cell));
    }
}
