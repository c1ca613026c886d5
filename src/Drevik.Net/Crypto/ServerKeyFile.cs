using System.Security.Cryptography;

namespace Drevik.Net.Crypto;

/// <summary>
/// The server's long-term signing key, kept in a file of its own: the private scalar as one line of Base64.
/// The public half, which clients are configured with, is derived from it.
/// </summary>
/// <remarks>Neither the file's content nor the key appears in any exception or log line.</remarks>
public static class ServerKeyFile
{
    /// <summary>Loads the key pair from <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file holds no valid key.</exception>
    public static ECDHE_ECDSA Load(string path)
    {
        byte[] privateKey;
        try
        {
            privateKey = Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"Server key file {path} is not Base64 text");
        }

        try
        {
            var keys = new ECDHE_ECDSA();
            keys.SetKeys(ECDHE_ECDSA.DerivePublicKey(privateKey), privateKey);
            return keys;
        }
        catch (ArgumentException)
        {
            throw new InvalidDataException($"Server key file {path} holds no valid private key");
        }
        finally
        {
            CryptographicOperations.ZeroMemory(privateKey);
        }
    }

    /// <summary>Writes a fresh key to <paramref name="path"/>, readable by its owner only.</summary>
    /// <returns>The public key as Base64, for the clients' configuration.</returns>
    public static string Create(string path)
    {
        var keys = new ECDHE_ECDSA();
        keys.GenerateKeys();
        using (var writer = new StreamWriter(OwnerOnly.Create(path), System.Text.Encoding.ASCII))
        {
            writer.WriteLine(Convert.ToBase64String(keys.GetPrivateKey()));
        }

        return Convert.ToBase64String(keys.GetPublicKey());
    }
}
