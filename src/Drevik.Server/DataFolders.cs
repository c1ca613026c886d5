namespace Drevik.Server;

/// <summary>Where Drevik keeps its files for the current user.</summary>
public static class DataFolders
{
    /// <summary><c>$XDG_DATA_HOME/Drevik</c>, else <c>~/.local/share/Drevik</c>.</summary>
    public static string UserData
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            return Path.Combine(root, "Drevik");
        }
    }
}
