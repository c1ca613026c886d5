namespace Drevik.Client.Session;

/// <summary>The first name suggested to a new player.</summary>
public static class ClientName
{
    /// <summary>The device's name, with the client suffix after a "." when there is one.</summary>
    public static string DefaultName =>
        ClientSuffix.Suffix.Length == 0 ? System.Environment.MachineName : System.Environment.MachineName + "." + ClientSuffix.Suffix;
}
