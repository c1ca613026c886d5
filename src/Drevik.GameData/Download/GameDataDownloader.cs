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

    private readonly string m_baseAddress = baseAddress.TrimEnd('/');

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
    public static byte[] Decompress(byte[] data)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var result = new MemoryStream();
            gzip.CopyTo(result);
            return result.ToArray();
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

    public async Task<Result> DownloadAsync(CancellationToken cancellation = default)
    {
        Directory.CreateDirectory(downloadFolder);
        string manifestAddress = m_baseAddress + "/" + GameDataManifest.Filename;
        byte[]? reply = await GetAsync(manifestAddress, cancellation);
        if (reply == null)
        {
            return Result.Failed;
        }

        byte[] manifestBytes = Decompress(reply);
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
        string? problem = manifest == null ? "it is not a manifest" : manifest.Problem(GameData.FileNames);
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

    private async Task<byte[]?> DownloadFileAsync(string name, string hash, CancellationToken cancellation)
    {
        string shipped = Path.Combine(shippedFolder, name);
        if (CheckFile(shipped, hash))
        {
            return await File.ReadAllBytesAsync(shipped, cancellation);
        }

        byte[]? reply = await GetAsync(m_baseAddress + "/" + hash, cancellation, name);
        if (reply == null)
        {
            return null;
        }

        byte[] data = Decompress(reply);
        if (!CheckHash(data, hash))
        {
            logger.LogError("Downloaded file content did not match the hash in manifest");
            return null;
        }

        return data;
    }

    /// <summary>The reply body, or null after logging why there is none.</summary>
    private async Task<byte[]?> GetAsync(string address, CancellationToken cancellation, string? file = null)
    {
        try
        {
            using HttpResponseMessage response = await http.GetAsync(address, cancellation);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsByteArrayAsync(cancellation);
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
