using ProtoBuf;

namespace Drevik.Net.Client;

/// <summary>
/// Reads and writes the account credentials file. The file holds the account's only private key, so it is
/// readable by its owner alone and is replaced whole: a crash while saving leaves the old file or the new one.
/// </summary>
public static class CredentialsFile
{
    /// <summary>The credentials in <paramref name="path"/>, or null when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file exists but holds no complete account.</exception>
    /// <exception cref="IOException">The file exists but cannot be read.</exception>
    public static AccountCredentials? Read(string path)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        AccountCredentials credentials;
        try
        {
            credentials = Serializer.Deserialize<AccountCredentials>(content.AsSpan());
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or OverflowException)
        {
            throw new InvalidDataException($"Credentials file {path} does not decode", e);
        }

        if (credentials.ID.Length == 0 || credentials.PublicKey.Length == 0 || credentials.PrivateKey.Length == 0)
        {
            throw new InvalidDataException($"Credentials file {path} holds no complete account");
        }

        return credentials;
    }

    /// <summary>
    /// Writes <paramref name="credentials"/> to a new owner-only file beside <paramref name="path"/>, flushes it
    /// to disk, then renames it over <paramref name="path"/>.
    /// </summary>
    public static void Write(string path, AccountCredentials credentials)
    {
        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string temporary = $"{fullPath}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (FileStream stream = OwnerOnly.Create(temporary))
            {
                Serializer.Serialize(stream, credentials);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
