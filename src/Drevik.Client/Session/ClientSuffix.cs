namespace Drevik.Client.Session;

/// <summary>What tells apart several clients of one device: their names and credentials files.</summary>
public static class ClientSuffix
{
    public static string Suffix => "";
}
