namespace Drevik.Data.Download;

public sealed partial class GameDataDownloader
{
    private const string StagingFolderName = ".staging";

    /// <summary>
    /// Swaps the verified files in. The old manifest goes first and the new one comes last, so a crash part way
    /// leaves a folder without manifest, which loads as the shipped copy and is repaired by the next download.
    /// </summary>
    private bool Replace(GameDataManifest manifest, byte[] manifestBytes, List<DownloadEntry> entries)
    {
        string staging = Path.Combine(downloadFolder, StagingFolderName);
        try
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }

            Directory.CreateDirectory(staging);
            foreach (DownloadEntry entry in entries)
            {
                WriteDurably(Path.Combine(staging, entry.Name), entry.Data!);
            }

            WriteDurably(Path.Combine(staging, GameDataManifest.Filename), manifestBytes);

            File.Delete(Path.Combine(downloadFolder, GameDataManifest.Filename));
            foreach (DownloadEntry entry in entries)
            {
                File.Move(Path.Combine(staging, entry.Name), Path.Combine(downloadFolder, entry.Name), overwrite: true);
            }

            foreach (string path in Directory.GetFiles(downloadFolder))
            {
                if (!manifest.Files.ContainsKey(Path.GetFileName(path)))
                {
                    File.Delete(path);
                }
            }

            File.Move(Path.Combine(staging, GameDataManifest.Filename),
                Path.Combine(downloadFolder, GameDataManifest.Filename));
            Directory.Delete(staging, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogError("Replacing the downloaded game data failed: " + e.Message);
            return false;
        }
    }

    private static void WriteDurably(string path, byte[] data)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(data);
        file.Flush(flushToDisk: true);
    }
}
