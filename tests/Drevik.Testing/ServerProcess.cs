using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Drevik.Testing;

/// <summary>
/// A database or cache server a test starts as a child process on a free loopback port: its output kept (the last
/// lines, for the failure message), stopped by its process id with a signal it shuts down cleanly on, then killed
/// if it lingers.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private const int KeptLines = 40;
    private const int SigInt = 2;
    private static readonly TimeSpan s_stopGrace = TimeSpan.FromSeconds(10);

    private readonly Process m_process;
    private readonly Queue<string> m_output = new();

    private ServerProcess(Process process)
    {
        m_process = process;
        m_process.OutputDataReceived += (_, line) => Keep(line.Data);
        m_process.ErrorDataReceived += (_, line) => Keep(line.Data);
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    public int ProcessID => m_process.Id;

    public bool HasExited => m_process.HasExited;

    /// <summary>The last lines the server wrote.</summary>
    public string Output
    {
        get
        {
            lock (m_output)
            {
                return string.Join(Environment.NewLine, m_output);
            }
        }
    }

    /// <summary>Whether this process runs as root, where servers that refuse root run as nobody.</summary>
    public static bool IsRoot => geteuid() == 0;

    /// <summary>Starts <paramref name="program"/>, as nobody when <paramref name="unprivileged"/> and this process is root.</summary>
    public static ServerProcess Start(string program, IEnumerable<string> arguments, bool unprivileged = false) =>
        new(Process.Start(Info(program, arguments, unprivileged))
            ?? throw new InvalidOperationException($"{program} did not start"));

    /// <summary>Runs <paramref name="program"/> to its end, failing with its output when it fails.</summary>
    public static void Run(string program, IEnumerable<string> arguments, bool unprivileged, TimeSpan limit)
    {
        using ServerProcess run = Start(program, arguments, unprivileged);
        if (!run.m_process.WaitForExit(limit))
        {
            run.Dispose();
            throw new TimeoutException($"{program} took longer than {limit}");
        }

        run.m_process.WaitForExit();
        if (run.m_process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed ({run.m_process.ExitCode}): {run.Output}");
        }
    }

    /// <summary>Lets nobody own <paramref name="path"/> when this process is root, so an unprivileged server may write there.</summary>
    public static void GiveToNobody(string path)
    {
        const int Nobody = 65534;
        if (IsRoot && chown(path, Nobody, Nobody) != 0)
        {
            throw new IOException($"chown {path} failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    public static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Finds <paramref name="name"/> on the PATH, then in <paramref name="elsewhere"/>; null when nowhere.</summary>
    public static string? Find(string name, params IEnumerable<string> elsewhere) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Concat(elsewhere)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited)
            {
                _ = kill(m_process.Id, SigInt);
                if (!m_process.WaitForExit(s_stopGrace))
                {
                    m_process.Kill(entireProcessTree: true);
                    m_process.WaitForExit(s_stopGrace);
                }
            }
        }
        finally
        {
            m_process.Dispose();
        }
    }

    private static ProcessStartInfo Info(string program, IEnumerable<string> arguments, bool unprivileged)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        if (unprivileged && IsRoot)
        {
            // setpriv execs the server in its own place: the process id is the server's.
            info.FileName = "setpriv";
            foreach (string argument in (string[])["--reuid=nobody", "--regid=nogroup", "--clear-groups", "--", program])
            {
                info.ArgumentList.Add(argument);
            }
        }
        else
        {
            info.FileName = program;
        }

        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return info;
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (m_output)
        {
            m_output.Enqueue(line);
            if (m_output.Count > KeptLines)
            {
                m_output.Dequeue();
            }
        }
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int chown(string path, int owner, int group);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
