using Color = Drevik.Engine.Rendering.Color;

namespace Drevik.Engine.Resources;

/// <summary>An RGBA image in memory (8 bits per channel, rows from the top). Needs no window.</summary>
public sealed class Image
{
    /// <summary>
    /// A given array is kept, not copied, so later writes by the caller show in the image. Its
    /// length must match exactly: 2x2 needs 16 bytes. Without one the image starts as all zeros,
    /// which is transparent black.
    /// </summary>
    public Image(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top left.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Offset(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, color);
        }
    }

    /// <summary>Decodes a PNG image; <paramref name="extension"/> names the format, and PNG is the one read.</summary>
    public static Image Decode(ReadOnlySpan<byte> data, string extension = ".png")
    {
        if (!extension.Equals(".png", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"Images are read from PNG files, not {extension}.");
        return PngCodec.Decode(data);
    }

    public static Image Load(string path) => Decode(File.ReadAllBytes(path), Path.GetExtension(path));

    public byte[] EncodePng() => PngCodec.Encode(this);

    /// <summary>Writes a PNG file through a temporary file, so a reader never sees half an image.</summary>
    public void SavePng(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
            Directory.CreateDirectory(folder);
        // The temporary file sits beside the target, so the move stays within one folder and
        // replaces an existing file.
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, EncodePng());
        File.Move(temporary, path, overwrite: true);
    }

    private int Offset(int x, int y)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison covers both
        // ends. Without it, x = -1 could land on the previous row's last pixel.
        if ((uint)x >= Width || (uint)y >= Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        // In an image 4 wide, (1, 2) gives (2 * 4 + 1) * 4 = 36, the red byte.
        return (y * Width + x) * 4;
    }
}
