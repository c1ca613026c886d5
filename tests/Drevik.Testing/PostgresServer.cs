using Npgsql;

namespace Drevik.Testing;

/// <summary>
/// A throwaway PostgreSQL cluster: made by initdb in a temporary folder, served on a free loopback port with its
/// socket in the same folder, stopped by the server's process id. Tests each take a database of their own.
/// </summary>
/// <remarks>PostgreSQL refuses to run as root: under root it runs as nobody, in a folder nobody owns.</remarks>
public sealed class PostgresServer : IDisposable
{
    private const string User = "drevik";
    private static readonly TimeSpan s_initLimit = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan s_readyLimit = TimeSpan.FromSeconds(30);

    private readonly TempFolder m_folder;
    private readonly ServerProcess m_process;
    private int m_databases;

    /// <summary>Starts the server: what a test class's fixture does once for all its tests.</summary>
    /// <exception cref="InvalidOperationException">PostgreSQL is not installed or did not come up.</exception>
    public PostgresServer() => (m_folder, m_process, Port) = Start();

    public int Port { get; }

    private static (TempFolder, ServerProcess, int) Start()
    {
        string initdb = FindBinary("initdb");
        string postgres = Path.Combine(Path.GetDirectoryName(initdb)!, "postgres");
        var folder = new TempFolder();
        try
        {
            ServerProcess.GiveToNobody(folder.Path);
            string data = Path.Combine(folder.Path, "data");
            ServerProcess.Run(initdb,
                ["-D", data, "-U", User, "--auth=trust", "--encoding=UTF8", "--no-sync", "--no-instructions"],
                unprivileged: true, s_initLimit);
            for (int attempt = 1; ; attempt++)
            {
                int port = ServerProcess.FreeLoopbackPort();
                ServerProcess process = ServerProcess.Start(postgres,
                    ["-D", data, "-p", $"{port}", "-k", folder.Path, "-c", "listen_addresses=127.0.0.1", "-c", "fsync=off",
                        "-c", "synchronous_commit=off", "-c", "full_page_writes=off"],
                    unprivileged: true);
                if (WaitReady(process, port))
                {
                    return (folder, process, port);
                }

                string output = process.Output;
                process.Dispose();
                if (attempt == 3)
                {
                    throw new InvalidOperationException($"postgres did not come up: {output}");
                }
            }
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>A fresh empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        string name = $"test_{Interlocked.Increment(ref m_databases)}";
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        // CREATE DATABASE takes no parameters; the name is made here, never outside input.
        using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        m_process.Dispose();
        m_folder.Dispose();
    }

    private string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = User, Database = database }.ConnectionString;

    /// <summary>On the PATH, else where Debian's packages put it.</summary>
    private static string FindBinary(string name)
    {
        IEnumerable<string> debian = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(VersionOf).Select(folder => Path.Combine(folder, "bin"))
            : [];
        return ServerProcess.Find(name, debian)
            ?? throw new InvalidOperationException($"PostgreSQL's {name} is not installed (.ci/run installs it)");
    }

    private static int VersionOf(string folder) => int.TryParse(Path.GetFileName(folder), out int version) ? version : 0;

    private static bool WaitReady(ServerProcess process, int port)
    {
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1", Port = port, Username = User, Database = "postgres", Pooling = false, Timeout = 2,
        };
        DateTime end = DateTime.UtcNow + s_readyLimit;
        while (DateTime.UtcNow < end && !process.HasExited)
        {
            try
            {
                using var connection = new NpgsqlConnection(builder.ConnectionString);
                connection.Open();
                return true;
            }
            catch (NpgsqlException)
            {
                Thread.Sleep(100);
            }
        }

        return false;
    }
}
