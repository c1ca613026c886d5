using System.IO.Compression;
using System.Security.Cryptography;

namespace Drevik.Data.Download;

/// <summary>
/// Fetches a newer data set from the content server: its manifest, then every file whose hash differs from the
/// local one. Only when every file arrived and matched does it replace the downloaded copy, manifest last.
/// </summary>
/// <remarks>
/// The server answers base + "/manifest.json" and base + "/" + hash, both gzip-compressed, where the base is
/// the content host followed by the app version. The new data takes effect at the next <see cref="GameData.Load"/>.
/// </remarks>
public sealed partial class GameDataDownloader(
    HttpClient http, string baseAddress, string downloadFolder, string shippedFolder, IGameDataLogger logger)
{
    public enum Result
    {
        /// <summary>A newer data set replaced the downloaded copy.</summary>
        Updated,

        /// <summary>The server has nothing newer than the copy in use.</summary>
        UpToDate,

        /// <summary>Nothing changed: the server, a file or the manifest failed.</summary>
        Failed,
    }

    /// <summary>Files fetched at the same time.</summary>
    public const int ParallelDownloads = 4;

    /// <summary>How many times its shipped copy's size a file or the manifest may grow to, compressed or not.</summary>
    public const int SizeMargin = 4;

    /// <summary>Bytes every file may have on top of that, so a small table may still grow.</summary>
    public const int SizeAllowance = 256 * 1024;

    /// <summary>A set stamped further ahead of the clock than this is refused: it would outrank every shipped copy to come.</summary>
    public static readonly TimeSpan MaxTimestampAhead = TimeSpan.FromDays(2);

    private readonly string m_baseAddress = baseAddress.TrimEnd('/');
    private readonly SemaphoreSlim m_downloads = new(ParallelDownloads);

    /// <summary>SHA-256 of the data as lower-case hex.</summary>
    public static string GetHash(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public static bool CheckHash(byte[] data, string hash) =>
        string.Equals(GetHash(data), hash, StringComparison.OrdinalIgnoreCase);

    /// <summary>The file exists and its content has that hash.</summary>
    public static bool CheckFile(string path, string hash)
    {
        try
        {
            return File.Exists(path) && CheckHash(File.ReadAllBytes(path), hash);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>gzip decompression; anything that is not whole gzip data gives an empty array.</summary>
    public static byte[] Decompress(byte[] data) => Decompress(data, Array.MaxLength) ?? [];

    /// <summary>
    /// gzip decompression of at most <paramref name="limit"/> bytes: null for more, which stops there, so a small
    /// reply that would unpack to gigabytes costs no more than the limit; an empty array for what is not gzip data.
    /// </summary>
    public static byte[]? Decompress(byte[] data, long limit)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            return BoundedRead.ReadAll(gzip, limit);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return [];
        }
    }

    public static byte[] Compress(byte[] data)
    {
        using var result = new MemoryStream();
        using (var gzip = new GZipStream(result, CompressionLevel.SmallestSize))
        {
            gzip.Write(data);
        }

        return result.ToArray();
    }

    /// <summary>Fetches a newer set if there is one. Never throws but for <paramref name="cancellation"/>: whatever the server sends, a failure leaves the copies as they were.</summary>
    public async Task<Result> DownloadAsync(CancellationToken cancellation = default)
    {
        try
        {
            return await DownloadSetAsync(cancellation);
        }
        catch (Exception e) when (!cancellation.IsCancellationRequested)
        {
            logger.LogWarning($"Downloading game data failed: {e.GetType().Name}: {e.Message}");
            return Result.Failed;
        }
    }

    private async Task<Result> DownloadSetAsync(CancellationToken cancellation)
    {
        Directory.CreateDirectory(downloadFolder);
        string manifestAddress = m_baseAddress + "/" + GameDataManifest.Filename;
        long manifestLimit = SizeLimit(GameDataManifest.Filename);
        byte[]? reply = await GetAsync(manifestAddress, manifestLimit, cancellation);
        if (reply == null)
        {
            return Result.Failed;
        }

        byte[]? manifestBytes = Decompress(reply, manifestLimit);
        if (manifestBytes == null)
        {
            logger.LogWarning($"Downloading manifest failed: it unpacks to more than {manifestLimit} bytes");
            return Result.Failed;
        }

        GameDataManifest? manifest = ReadManifest(manifestBytes);
        if (manifest == null)
        {
            return Result.Failed;
        }

        long local = LocalTimestamp();
        if (manifest.Timestamp <= local)
        {
            if (manifest.Timestamp == local)
            {
                logger.Log($"Game data {local} is up to date");
                return Result.UpToDate;
            }

            logger.LogWarning($"Game data on the server ({manifest.Timestamp}) is older than ours ({local})");
            return Result.Failed;
        }

        List<DownloadEntry> entries = [];
        foreach ((string name, string hash) in manifest.Files)
        {
            if (!CheckFile(Path.Combine(downloadFolder, name), hash))
            {
                entries.Add(new DownloadEntry(name, DownloadFileAsync(name, hash, cancellation)));
            }
        }

        foreach (DownloadEntry entry in entries)
        {
            entry.Data = await entry.Download;
        }

        if (entries.Exists(entry => entry.Data == null))
        {
            return Result.Failed;
        }

        return Replace(manifest, manifestBytes, entries) ? Result.Updated : Result.Failed;
    }

    private GameDataManifest? ReadManifest(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            logger.LogWarning("Downloading manifest failed: the reply is not gzip data");
            return null;
        }

        GameDataManifest? manifest = GameDataManifest.TryLoad(System.Text.Encoding.UTF8.GetString(bytes));
        long latest = GameDataManifest.TimestampOf(DateTime.UtcNow + MaxTimestampAhead);
        string? problem = manifest == null ? "it is not a manifest"
            : manifest.Timestamp > latest ? $"its timestamp {manifest.Timestamp} lies in the future"
            : manifest.Problem(GameData.FileNames);
        if (problem != null)
        {
            logger.LogWarning("Downloading manifest failed: " + problem);
            return null;
        }

        return manifest;
    }

    /// <summary>The timestamp of the copy <see cref="GameData.Load"/> would use.</summary>
    private long LocalTimestamp()
    {
        long shipped = ReadLocalManifest(shippedFolder)?.Timestamp ?? 0;
        GameDataManifest? downloaded = ReadLocalManifest(downloadFolder);
        if (downloaded == null || downloaded.Timestamp <= shipped
            || GameData.DownloadedCopyProblem(downloadFolder, downloaded) != null)
        {
            return shipped;
        }

        return downloaded.Timestamp;
    }

    private static GameDataManifest? ReadLocalManifest(string folder)
    {
        string path = Path.Combine(folder, GameDataManifest.Filename);
        try
        {
            return File.Exists(path) ? GameDataManifest.TryLoad(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The most bytes the named file (or the manifest) may have, compressed or not.</summary>
    public long SizeLimit(string name)
    {
        var shipped = new FileInfo(Path.Combine(shippedFolder, name));
        return (shipped.Exists ? shipped.Length * SizeMargin : 0) + SizeAllowance;
    }

    private async Task<byte[]?> DownloadFileAsync(string name, string hash, CancellationToken cancellation)
    {
        string shipped = Path.Combine(shippedFolder, name);
        if (CheckFile(shipped, hash))
        {
            return await File.ReadAllBytesAsync(shipped, cancellation);
        }

        long limit = SizeLimit(name);
        byte[]? reply;
        await m_downloads.WaitAsync(cancellation);
        try
        {
            reply = await GetAsync(m_baseAddress + "/" + hash, limit, cancellation, name);
        }
        finally
        {
            m_downloads.Release();
        }

        if (reply == null)
        {
            return null;
        }

        byte[]? data = Decompress(reply, limit);
        if (data == null)
        {
            logger.LogError($"Downloaded {name} unpacks to more than {limit} bytes");
            return null;
        }

        if (!CheckHash(data, hash))
        {
            logger.LogError("Downloaded file content did not match the hash in manifest");
            return null;
        }

        return data;
    }

    /// <summary>The reply body of at most <paramref name="limit"/> bytes, or null after logging why there is none.</summary>
    private async Task<byte[]?> GetAsync(string address, long limit, CancellationToken cancellation, string? file = null)
    {
        try
        {
            using HttpResponseMessage response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation);
            response.EnsureSuccessStatusCode();
            await using Stream body = await response.Content.ReadAsStreamAsync(cancellation);
            byte[]? data = response.Content.Headers.ContentLength > limit ? null : await BoundedRead.ReadAllAsync(body, limit, cancellation);
            if (data == null)
            {
                throw new IOException($"the reply is larger than {limit} bytes");
            }

            return data;
        }
        catch (Exception e) when (e is HttpRequestException or IOException
            || (e is TaskCanceledException && !cancellation.IsCancellationRequested))
        {
            logger.LogWarning(file == null
                ? "Downloading manifest failed: " + e.Message
                : "Downloading " + file + " from " + address + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>A file being fetched and, once it arrived and matched, its bytes.</summary>
    private sealed class DownloadEntry(string name, Task<byte[]?> download)
    {
        public string Name { get; } = name;

        public Task<byte[]?> Download { get; } = download;

        public byte[]? Data { get; set; }
    }
}
