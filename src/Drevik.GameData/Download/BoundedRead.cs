namespace Drevik.Data.Download;

/// <summary>Reads a stream to its end unless it holds more than a limit; what a server sends is never taken whole on trust.</summary>
internal static class BoundedRead
{
    private const int ChunkSize = 81920;

    /// <summary>Every byte of <paramref name="source"/>, or null as soon as it passes <paramref name="limit"/>.</summary>
    public static byte[]? ReadAll(Stream source, long limit)
    {
        using var result = new MemoryStream();
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = source.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - result.Length + 1))) > 0)
        {
            result.Write(chunk, 0, read);
            if (result.Length > limit)
            {
                return null;
            }
        }

        return result.ToArray();
    }

    /// <inheritdoc cref="ReadAll"/>
    public static async Task<byte[]?> ReadAllAsync(Stream source, long limit, CancellationToken cancellation)
    {
        using var result = new MemoryStream();
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = await source.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, limit - result.Length + 1)), cancellation)) > 0)
        {
            result.Write(chunk, 0, read);
            if (result.Length > limit)
            {
                return null;
            }
        }

        return result.ToArray();
    }
}
