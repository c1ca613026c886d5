namespace Drevik.Net;

/// <summary>Creates files that hold secrets: new, and readable and writable by their owner alone.</summary>
public static class OwnerOnly
{
    /// <exception cref="IOException">The file already exists.</exception>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return new FileStream(path, options);
    }
}
