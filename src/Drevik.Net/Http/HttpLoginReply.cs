using System.Text;
using System.Text.Json;

namespace Drevik.Net.Http;

/// <summary>
/// Reads an HTTP login reply off the wire, and never more of it than a reply needs: a server that answers with
/// gigabytes costs the reader <see cref="MaxBytes"/>.
/// </summary>
public static class HttpLoginReply
{
    /// <summary>A reply holds two addresses and a line of text; this is plenty.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <exception cref="InvalidDataException">The reply is too large, empty, or no login reply.</exception>
    public static async Task<HttpLoginResponse> ReadAsync(HttpContent content, CancellationToken cancellation)
    {
        CheckLength(content);
        byte[] buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        await using Stream body = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        while (total < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(total), cancellation).ConfigureAwait(false)) > 0)
        {
            total += read;
        }

        return Parse(buffer, total);
    }

    /// <inheritdoc cref="ReadAsync"/>
    public static HttpLoginResponse Read(HttpContent content)
    {
        CheckLength(content);
        byte[] buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        using Stream body = content.ReadAsStream();
        while (total < buffer.Length && (read = body.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        return Parse(buffer, total);
    }

    private static void CheckLength(HttpContent content)
    {
        if (content.Headers.ContentLength > MaxBytes)
        {
            throw new InvalidDataException($"The login reply is larger than {MaxBytes} bytes");
        }
    }

    /// <inheritdoc cref="ReadAsync"/>
    public static HttpLoginResponse Parse(string body) => Parse(Encoding.UTF8.GetBytes(body), Encoding.UTF8.GetByteCount(body));

    private static HttpLoginResponse Parse(byte[] buffer, int length)
    {
        if (length > MaxBytes)
        {
            throw new InvalidDataException($"The login reply is larger than {MaxBytes} bytes");
        }

        try
        {
            return JsonSerializer.Deserialize<HttpLoginResponse>(buffer.AsSpan(0, length), HttpLoginJson.Options)
                ?? throw new InvalidDataException("The login reply is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The login reply does not read: {e.Message}", e);
        }
    }
}
