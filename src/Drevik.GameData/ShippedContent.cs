namespace Drevik.Data;

/// <summary>Where the data shipped with the app lies: the "content" folder next to the executable.</summary>
public static class ShippedContent
{
    public const string FolderName = "content";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);
}
