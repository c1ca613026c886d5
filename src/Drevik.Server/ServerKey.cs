using Drevik.Net;
using Drevik.Net.Crypto;

namespace Drevik.Server;

/// <summary>
/// The server's long-term key in its settings' key file, with the public half beside it in a <c>.pub</c>
/// file: made on the first start, and made anew only when the operator asks for it.
/// </summary>
/// <remarks>
/// Clients know a server by its public key, so a new key locks out every client configured with the old
/// one. A key file gone missing beside an existing database is therefore an error, not a first start.
/// </remarks>
public static class ServerKey
{
    /// <summary>What an operator runs to make a new key on purpose.</summary>
    public const string NewKeyCommand = "dotnet run --project src/Drevik.Server -- new-key";

    private const UnixFileMode OthersAccess =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;

    /// <summary>Loads the key, making it when neither it nor the database exists yet.</summary>
    /// <returns>The key and its public half as Base64, what clients are configured with.</returns>
    /// <exception cref="InvalidDataException">The key file is missing beside a database, a folder, or holds no key.</exception>
    /// <exception cref="IOException">The key file cannot be read or written.</exception>
    public static (ECDHE_ECDSA Key, string PublicKey) LoadOrCreate(ServerSettings settings, ILogger logger)
    {
        string path = settings.KeyPath;
        RefuseFolder(path);
        if (!File.Exists(path))
        {
            if (File.Exists(settings.DatabasePath) || Directory.Exists(settings.DatabasePath))
            {
                throw new InvalidDataException(
                    $"Server key file {path} is missing, but the database {settings.DatabasePath} exists: a new key " +
                    "would lock out every client that knows this server. Put the key file back, or make a new " +
                    $"key on purpose with: {NewKeyCommand} --data-dir {settings.BaseFolder}");
            }

            Create(path);
            logger.Log($"Created server key file {path}");
        }
        else if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersAccess) != 0)
        {
            logger.LogWarning($"Server key file {path} is open to others than its owner; make it owner-only (chmod 600)");
        }

        ECDHE_ECDSA key = ServerKeyFile.Load(path);
        string publicKey = Convert.ToBase64String(key.GetPublicKey());
        File.WriteAllText(PublicKeyPath(path), publicKey + Environment.NewLine);
        return (key, publicKey);
    }

    /// <summary>Writes a new key to <paramref name="path"/> (owner-only) and its public half beside it.</summary>
    /// <returns>The public key as Base64.</returns>
    /// <exception cref="IOException">The key file exists already or cannot be written.</exception>
    public static string Create(string path)
    {
        RefuseFolder(path);
        string publicKey = ServerKeyFile.Create(path);
        File.WriteAllText(PublicKeyPath(path), publicKey + Environment.NewLine);
        return publicKey;
    }

    private static string PublicKeyPath(string keyPath) => Path.ChangeExtension(keyPath, ".pub");

    private static void RefuseFolder(string path)
    {
        if (Directory.Exists(path))
        {
            throw new InvalidDataException($"Server key file {path} is a folder");
        }
    }
}
