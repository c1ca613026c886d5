using Drevik.Data.Download;
using Drevik.Data.Tables;
using Drevik.Data.Texts;

namespace Drevik.Data;

public static partial class GameData
{
    public const string LocalizationFile = "Localization.csv";

    private static bool sm_usePersistent;

    /// <summary>Every file of a data set besides its manifest: the tables' files and the localization.</summary>
    public static IReadOnlyList<string> FileNames { get; } =
        [.. TableDeclaration.FileNames(typeof(GameData)), LocalizationFile];

    /// <summary>False during a load, true once one completed.</summary>
    public static bool IsLoaded { get; private set; }

    public static bool ForceOnline => false;

    /// <summary>The copy shipped with the app.</summary>
    public static string ShippedFolder { get; set; } = ShippedContent.Folder;

    /// <summary>The downloaded copy ("GameData" in the user data folder); null when there is none.</summary>
    public static string? DownloadFolder { get; set; }

    public static IGameDataLogger Logger { get; set; } = ConsoleGameDataLogger.Instance;

    /// <summary>The tables in use came from the downloaded copy.</summary>
    public static bool UsesDownloadedCopy => sm_usePersistent;

    /// <summary>The start-up step: loads the tables and the localization.</summary>
    public static void Init() => Load();

    /// <summary>
    /// Loads every table and the localization from the newer of the two copies. A downloaded copy whose files
    /// do not match its manifest, or that fails to load, gives way to the shipped one.
    /// </summary>
    public static void Load()
    {
        IsLoaded = false;
        sm_usePersistent = IsDownloadedCopyNewer();
        if (sm_usePersistent)
        {
            // A downloaded copy passes the same checks as the shipped one, or it is not used at all.
            var errors = new ErrorCount(Logger);
            string? problem = null;
            try
            {
                new DataTable(errors).Load(typeof(GameData), LoadFile);
                if (errors.Errors > 0)
                {
                    problem = $"{errors.Errors} values break the tables' rules";
                }
            }
            catch (Exception e)
            {
                problem = e.Message;
            }

            if (problem != null)
            {
                Logger.LogError("The downloaded game data failed to load, using the shipped copy: " + problem);
                sm_usePersistent = false;
                LoadTables();
            }
        }
        else
        {
            LoadTables();
        }

        Localization.Load();
        IsLoaded = true;
    }

    /// <summary>Text of a data file from the copy in use, or null.</summary>
    public static string? LoadFile(string filename) => LoadFile(filename, sm_usePersistent);

    /// <summary>Text of a data file from the given copy, or null when it cannot be read.</summary>
    public static string? LoadFile(string filename, bool usePersistent)
    {
        string? folder = usePersistent ? DownloadFolder : ShippedFolder;
        if (folder == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(Path.Combine(folder, filename));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void LoadTables() => new DataTable(Logger).Load(typeof(GameData), LoadFile);

    private static bool IsDownloadedCopyNewer()
    {
        if (DownloadFolder == null)
        {
            return false;
        }

        long shipped = GameDataManifest.TryLoad(LoadFile(GameDataManifest.Filename, false))?.Timestamp ?? 0;
        GameDataManifest? downloaded = GameDataManifest.TryLoad(LoadFile(GameDataManifest.Filename, true));
        if (downloaded == null || downloaded.Timestamp <= shipped)
        {
            return false;
        }

        string? problem = downloaded.Timestamp > GameDataManifest.TimestampOf(DateTime.UtcNow + GameDataDownloader.MaxTimestampAhead)
            ? $"its timestamp {downloaded.Timestamp} lies in the future"
            : DownloadedCopyProblem(DownloadFolder, downloaded);
        if (problem != null)
        {
            Logger.LogWarning("The downloaded game data is not usable, using the shipped copy: " + problem);
        }

        return problem == null;
    }

    /// <summary>Why the files in <paramref name="folder"/> are not the data set of the manifest, or null.</summary>
    public static string? DownloadedCopyProblem(string folder, GameDataManifest manifest)
    {
        string? problem = manifest.Problem(FileNames);
        if (problem != null)
        {
            return "its manifest is unusable: " + problem;
        }

        string? broken = manifest.Files
            .FirstOrDefault(file => !GameDataDownloader.CheckFile(Path.Combine(folder, file.Key), file.Value)).Key;
        return broken == null ? null : broken + " does not match its hash";
    }

    /// <summary>Passes lines on and counts the errors among them.</summary>
    private sealed class ErrorCount(IGameDataLogger inner) : IGameDataLogger
    {
        public int Errors { get; private set; }

        public void Log(string message) => inner.Log(message);

        public void LogWarning(string message) => inner.LogWarning(message);

        public void LogError(string message)
        {
            Errors++;
            inner.LogError(message);
        }
    }
}
