namespace Drevik.Engine.Storage;

/// <summary>Where a game keeps the user's files: $XDG_DATA_HOME/App, else ~/.local/share/App, unless overridden.</summary>
public static class UserDataFolder
{
    /// <summary>Returns the folder, creating it if needed. <paramref name="overridePath"/> wins (tests, --data-dir).</summary>
    public static string Resolve(string appName, string? overridePath = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        string folder;
        if (!string.IsNullOrWhiteSpace(overridePath))
            folder = Path.GetFullPath(overridePath);
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            folder = Path.Combine(root, appName);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
