namespace Drevik.Client.Services;

/// <summary>
/// The file operations a safe save is made of, one call each, so that a test can stop a save between any two
/// of them (a simulated crash) and check what is left on disk.
/// </summary>
internal class FileSteps
{
    public static readonly FileSteps Real = new();

    /// <summary>Writes the whole text and forces it to the disk before returning.</summary>
    public virtual void WriteAndFlush(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var writer = new StreamWriter(stream, leaveOpen: true))
            writer.Write(text);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/>, keeping the replaced file as <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup);

    public virtual void Move(string source, string destination) => File.Move(source, destination);

    public virtual void Delete(string path) => File.Delete(path);
}
