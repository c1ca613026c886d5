using System.Text;

namespace Drevik.Data.Download;

/// <summary>
/// Turns a folder of tables into a data set: the manifest of their hashes, and for the content server the
/// gzip-compressed files named by hash.
/// </summary>
public static class GameDataPublisher
{
    /// <summary>The compressed manifest as the content server keeps it.</summary>
    public const string CompressedManifestFilename = GameDataManifest.Filename + ".gz";

    public const string CompressedExtension = ".gz";

    /// <summary>The manifest of the data files in <paramref name="folder"/>.</summary>
    /// <exception cref="FileNotFoundException">A data file is missing.</exception>
    public static GameDataManifest Describe(string folder, long timestamp)
    {
        var manifest = new GameDataManifest { Timestamp = timestamp };
        foreach (string name in GameData.FileNames)
        {
            manifest.Files[name] = GameDataDownloader.GetHash(File.ReadAllBytes(Path.Combine(folder, name)));
        }

        return manifest;
    }

    /// <summary>Writes the manifest of the files in <paramref name="folder"/> into it (the shipped copy).</summary>
    public static GameDataManifest Stamp(string folder, long timestamp)
    {
        GameDataManifest manifest = Describe(folder, timestamp);
        File.WriteAllText(Path.Combine(folder, GameDataManifest.Filename), manifest.Save() + "\n");
        return manifest;
    }

    /// <summary>
    /// Publishes the data files of <paramref name="sourceFolder"/> into <paramref name="targetFolder"/> for the
    /// content server: each as "hash.gz", then the compressed manifest, so clients never see a manifest whose
    /// files are not there yet.
    /// </summary>
    public static GameDataManifest Publish(string sourceFolder, string targetFolder, long timestamp)
    {
        GameDataManifest manifest = Describe(sourceFolder, timestamp);
        Directory.CreateDirectory(targetFolder);
        foreach ((string name, string hash) in manifest.Files)
        {
            string target = Path.Combine(targetFolder, hash + CompressedExtension);
            if (!File.Exists(target))
            {
                WriteAtomically(target, GameDataDownloader.Compress(File.ReadAllBytes(Path.Combine(sourceFolder, name))));
            }
        }

        byte[] manifestBytes = Encoding.UTF8.GetBytes(manifest.Save());
        WriteAtomically(Path.Combine(targetFolder, CompressedManifestFilename), GameDataDownloader.Compress(manifestBytes));
        return manifest;
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, data);
        File.Move(temporary, path, overwrite: true);
    }
}
