using System.Text;

namespace Drevik.Client.Session;

/// <summary>Where the account of each environment is kept: one credentials file per environment.</summary>
public static class CredentialsPath
{
    /// <summary>"Credentials" + ("." + client suffix) + "." + the safe form of the environment ID + ".pb".</summary>
    public static string FileName(string envID, string clientSuffix)
    {
        string suffix = clientSuffix.Length == 0 ? "" : "." + clientSuffix;
        return "Credentials" + suffix + "." + SafeForm(envID) + ".pb";
    }

    /// <summary>The credentials file of <paramref name="envID"/> in <paramref name="dataFolder"/>.</summary>
    public static string For(string dataFolder, string envID) =>
        Path.Combine(dataFolder, FileName(envID, ClientSuffix.Suffix));

    /// <summary>
    /// ASCII letters and digits as they are; every other UTF-16 unit as its code in upper-case hexadecimal, at
    /// least two digits. No environment ID can then climb out of the folder or name another file.
    /// </summary>
    public static string SafeForm(string text)
    {
        var safe = new StringBuilder(text.Length * 2);
        foreach (char c in text)
        {
            if (char.IsAsciiLetterOrDigit(c))
                safe.Append(c);
            else
                safe.Append(((int)c).ToString("X2"));
        }
        return safe.ToString();
    }
}
