using Drevik.Engine.Rendering;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Rendering;

/// <summary>Questions a pixel test asks of a captured frame.</summary>
public static class Pixels
{
    /// <summary>How many pixels of the rectangle from (x0, y0) up to (x1, y1) pass <paramref name="test"/>.</summary>
    public static int Count(Frame frame, Func<Color, bool> test, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(frame.GetPixel(x, y)))
                    count++;
            }
        }
        return count;
    }
}
