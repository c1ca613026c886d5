/*
 * Launches redis-server as a child process and yields an instance only once that server has
 * answered a PING. The constructor takes folder, process and port together from Start, which
 * launches the server and polls it through WaitReady. The instance then owns the process and the
 * folder until Dispose, and tests connect through Configuration.
 */
using System.Net.Sockets;
using System.Text;

namespace Drevik.Testing;

/// <summary>A throwaway redis-server on a free loopback port, keeping nothing on disk but in its own folder.</summary>
public sealed class RedisServer : IDisposable
{
    private static readonly TimeSpan s_readyLimit = TimeSpan.FromSeconds(20);

    private readonly TempFolder m_folder;
    private readonly ServerProcess m_process;

    /// <summary>Starts the server: what a test class's fixture does once for all its tests.</summary>
    /// <exception cref="InvalidOperationException">redis-server is not installed or did not come up.</exception>
    public RedisServer() => (m_folder, m_process, Port) = Start();

    public int Port { get; }

    /// <summary>The server as the Redis client takes it.</summary>
    public string Configuration => $"127.0.0.1:{Port}";

    private static (TempFolder, ServerProcess, int) Start()
    {
        string program = ServerProcess.Find("redis-server", "/usr/sbin")
            ?? throw new InvalidOperationException("redis-server is not installed (.ci/run installs it)");
        var folder = new TempFolder();
        // The probed port is released before redis-server binds it, so another process can take it
        // in between; each of the three attempts therefore asks for a new port.
        for (int attempt = 1; ; attempt++)
        {
            int port = ServerProcess.FreeLoopbackPort();
            ServerProcess process = ServerProcess.Start(program,
                ["--port", $"{port}", "--bind", "127.0.0.1", "--dir", folder.Path, "--save", "", "--appendonly", "no"]);
            if (WaitReady(process, port))
            {
                return (folder, process, port);
            }

            string output = process.Output;
            process.Dispose();
            if (attempt == 3)
            {
                // The constructor is about to throw, so no caller will hold an instance to
                // dispose; the folder has to go here.
                folder.Dispose();
                throw new InvalidOperationException($"redis-server did not come up: {output}");
            }
        }
    }

    public void Dispose()
    {
        // The server stops first, because the folder is its working directory.
        m_process.Dispose();
        m_folder.Dispose();
    }

    private static bool WaitReady(ServerProcess process, int port)
    {
        DateTime end = DateTime.UtcNow + s_readyLimit;
        // An early exit, such as on a failed bind, ends the wait without using up the 20 seconds.
        while (DateTime.UtcNow < end && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect("127.0.0.1", port);
                NetworkStream stream = client.GetStream();
                // A silent peer makes Read throw IOException after one second, which leads to
                // another try.
                stream.ReadTimeout = 1000;
                stream.Write("PING\r\n"u8);
                // Seven bytes hold exactly "+PONG\r\n"; a shorter or different reply fails the
                // prefix test and is retried on a new connection.
                var reply = new byte[7];
                int read = stream.Read(reply);
                if (Encoding.ASCII.GetString(reply, 0, read).StartsWith("+PONG", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (IOException)
            {
            }
            catch (SocketException)
            {
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
