using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Drevik.Server;
using Drevik.Testing;

namespace Drevik.Bench.Server;

/// <summary>The standalone server program in a child process, on a free loopback port.</summary>
internal sealed partial class StandaloneServer : IDisposable
{
    private readonly Process m_process;
    private long m_logBytes;

    private StandaloneServer(Process process, string dataFolder, IPEndPoint endPoint, string publicKey, int httpPort)
    {
        m_process = process;
        DataFolder = dataFolder;
        EndPoint = endPoint;
        PublicKey = publicKey;
        HttpPort = httpPort;
    }

    /// <summary>Where the server keeps its settings, key, database and log.</summary>
    public string DataFolder { get; }

    public IPEndPoint EndPoint { get; }

    public string PublicKey { get; }

    /// <summary>The HTTP port: login, content and the WebSocket bridge.</summary>
    public int HttpPort { get; }

    /// <summary>CPU time the server process has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches its figures, so without Refresh a second reading could repeat the
            // first and the difference would be zero.
            m_process.Refresh();
            return m_process.TotalProcessorTime;
        }
    }

    /// <summary>The most memory the server process has held at once so far (its peak resident set).</summary>
    public long PeakMemory
    {
        get
        {
            m_process.Refresh();
            return m_process.PeakWorkingSet64;
        }
    }

    /// <summary>Bytes the server has logged since it listened.</summary>
    public long LogBytes => Interlocked.Read(ref m_logBytes);

    /// <param name="folder">Where the server keeps its data, in a folder of its own.</param>
    /// <param name="accountsPerAddressPerHour">The new accounts one address may make, when not the server's default.</param>
    public static StandaloneServer Start(TempFolder folder, int? accountsPerAddressPerHour = null)
    {
        string dataDir = Path.Combine(folder.Path, "standalone");
        Directory.CreateDirectory(dataDir);
        string quota = accountsPerAddressPerHour is { } perHour ? $", \"AccountsPerAddressPerHour\": {perHour}" : "";
        File.WriteAllText(
            Path.Combine(dataDir, ServerSettings.FileName),
            $$"""{ "BindAddress": "127.0.0.1", "GamePort": 0, "HttpPort": 0, "MaxClients": 10000{{quota}} }""");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Drevik.Server"))
        {
            ArgumentList = { "--data-dir", dataDir },
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        Process process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start");
        Match? listening = null;
        while (process.StandardError.ReadLine() is { } line)
        {
            listening ??= Listening().Match(line) is { Success: true } match ? match : null;
            if (listening is not null && HttpListening().Match(line) is { Success: true } http)
            {
                var server = new StandaloneServer(
                    process, dataDir, IPEndPoint.Parse(listening.Groups[1].Value), listening.Groups[2].Value, int.Parse(http.Groups[1].Value));
                server.KeepReading(Path.Combine(dataDir, "server.log"));
                return server;
            }
        }

        throw new InvalidOperationException("The server ended before it listened");
    }

    public void Dispose()
    {
        m_process.StandardInput.WriteLine("stop");
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            m_process.Kill();
        }

        m_process.Dispose();
    }

    /// <summary>Reads on, so the server never blocks on a full pipe; the log stays beside its data.</summary>
    private void KeepReading(string logPath)
    {
        StreamReader log = m_process.StandardError;
        new Thread(() =>
        {
            using var file = new StreamWriter(logPath);
            while (log.ReadLine() is { } line)
            {
                Interlocked.Add(ref m_logBytes, line.Length + 1);
                file.WriteLine(line);
            }
        }) { IsBackground = true }.Start();
    }

    /// <summary>
    /// Group 1 is the address with its port, without the comma, as IPEndPoint.Parse expects; group
    /// 2 is the key up to the next white space.
    /// </summary>
    [GeneratedRegex(@"Server listening on UDP (\S+), public key (\S+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"WebSocket bridge on port (\d+)")]
    private static partial Regex HttpListening();
}
