/*
 * Keeps a picture as one tightly packed RGBA byte array and converts it to and from encoded files
 * through Raylib's in-memory codecs. Decoding ends in `FromNative`, which brings any pixel format
 * to four bytes per pixel in a managed array; encoding lends that array to Raylib while it is
 * pinned. Pixel access goes through `Offset`, which checks the bounds and finds the byte position.
 */
using Raylib_cs;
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

    /// <summary>Decodes PNG (or another format the decoder knows by <paramref name="extension"/>).</summary>
    public static unsafe Image Decode(ReadOnlySpan<byte> data, string extension = ".png")
    {
        fixed (byte* bytes = data)
        {
            using var ext = new Utf8Buffer(extension);
            Raylib_cs.Image native = Raylib.LoadImageFromMemory(ext.AsPointer(), bytes, data.Length);
            if (native.Data == null)
                throw new InvalidDataException($"Not a readable {extension} image.");
            // `FromNative` copies the pixels into managed memory, so the native image is freed
            // here whether or not that succeeds.
            try
            {
                return FromNative(native);
            }
            finally
            {
                Raylib.UnloadImage(native);
            }
        }
    }

    public static Image Load(string path) => Decode(File.ReadAllBytes(path), Path.GetExtension(path));

    public unsafe byte[] EncodePng()
    {
        fixed (byte* pixels = Pixels)
        {
            // This struct only borrows the pinned array; Raylib did not allocate that memory, so
            // it must not be passed to `UnloadImage`.
            var native = new Raylib_cs.Image
            {
                Data = pixels,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            using var ext = new Utf8Buffer(".png");
            int size = 0;
            byte* encoded = Raylib.ExportImageToMemory(native, ext.AsPointer(), &size);
            if (encoded == null)
                throw new InvalidOperationException("The image could not be encoded.");
            // The encoded bytes are in Raylib's memory: they are copied out first, then released
            // with its own `MemFree`.
            try
            {
                return new ReadOnlySpan<byte>(encoded, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(encoded);
            }
        }
    }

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

    internal static unsafe Image FromNative(Raylib_cs.Image native)
    {
        // `ImageFormat` converts in place and replaces the pixel buffer, so it runs on a copy; the
        // caller still owns `native` and frees it.
        Raylib_cs.Image copy = Raylib.ImageCopy(native);
        try
        {
            if (copy.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(copy.Data, copy.Width * copy.Height * 4).ToArray();
            return new Image(copy.Width, copy.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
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
