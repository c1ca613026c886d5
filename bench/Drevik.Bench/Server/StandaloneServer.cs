/*
 * Starts the server executable from the bench's own output folder and controls it through its
 * standard streams. Start writes the settings file, launches the process and blocks until a line
 * on standard error reveals the end point and public key, which clients need to connect. Dispose
 * asks for a stop over standard input and kills the process if that takes too long.
 */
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

    private StandaloneServer(Process process, IPEndPoint endPoint, string publicKey)
    {
        m_process = process;
        EndPoint = endPoint;
        PublicKey = publicKey;
    }

    public IPEndPoint EndPoint { get; }

    public string PublicKey { get; }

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

    public static StandaloneServer Start(TempFolder folder)
    {
        string dataDir = Path.Combine(folder.Path, "standalone");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(
            Path.Combine(dataDir, ServerSettings.FileName),
            """{ "BindAddress": "127.0.0.1", "GamePort": 0, "HttpPort": 0, "MaxClients": 10000 }""");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Drevik.Server"))
        {
            ArgumentList = { "--data-dir", dataDir },
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        Process process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start");
        // ReadLine returns null once the stream closes, so a server that exits early leads to the
        // exception below.
        while (process.StandardError.ReadLine() is { } line)
        {
            if (Listening().Match(line) is { Success: true } match)
            {
                // Keep reading, so the server never blocks on a full pipe; the log stays beside its data.
                string logPath = Path.Combine(dataDir, "server.log");
                // ReadToEnd returns only when the stream closes, so the log file appears after the
                // server ends. As a background thread it does not keep the bench alive.
                new Thread(() => File.WriteAllText(logPath, process.StandardError.ReadToEnd())) { IsBackground = true }.Start();
                return new StandaloneServer(process, IPEndPoint.Parse(match.Groups[1].Value), match.Groups[2].Value);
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

    /// <summary>
    /// Group 1 is the address with its port, without the comma, as IPEndPoint.Parse expects; group
    /// 2 is the key up to the next white space.
    /// </summary>
    [GeneratedRegex(@"Server listening on UDP (\S+), public key (\S+)")]
    private static partial Regex Listening();
}
