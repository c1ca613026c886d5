using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, otherwise a private Xvfb on a free display number,
/// with Mesa's software OpenGL. One per test process; it stops when the process ends.
/// </summary>
/// <remarks>
/// Xvfb is this process's own child, stopped by its process id and waited for, so no display server outlives the
/// tests. A small shell watches both ids and stops that same Xvfb if this process dies without cleaning up
/// (crash, time-out kill).
/// </remarks>
public sealed class XvfbDisplay : IDisposable
{
    private const int SigTerm = 15;

    private static readonly Lazy<XvfbDisplay> s_shared = new(() => new XvfbDisplay(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly TimeSpan s_exitWait = TimeSpan.FromSeconds(5);

    private readonly Process? m_server;
    private readonly Process? m_watcher;
    private readonly Lock m_lock = new();
    private bool m_disposed;

    private XvfbDisplay()
    {
        SetNativeEnvironment("LIBGL_ALWAYS_SOFTWARE", "1");

        // Mesa would keep the compiled shaders in the user's cache folder; a test writes only into its own.
        SetNativeEnvironment("MESA_SHADER_CACHE_DISABLE", "true");
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            // -displayfd picks a free display number and reports it on the given descriptor (stdout here).
            // -noreset: by default the server starts over whenever its last client leaves, and a window test that
            // connects in that moment right after the previous one closed is refused (GLFW then ends the process).
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            m_server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (Win32Exception)
        {
            throw new InvalidOperationException("Xvfb is not installed; install the xvfb package (.ci/run does).");
        }
        m_server.ErrorDataReceived += (_, _) => { };
        m_server.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        m_watcher = StartWatcher(m_server.Id);
        Task<string?> line = m_server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }
        _ = m_server.StandardOutput.ReadToEndAsync(); // keep the pipe drained
        Name = ":" + line.Result.Trim();
        SetNativeEnvironment("DISPLAY", Name);
    }

    // $1 is the test process, $2 its Xvfb: once the test process is gone, that Xvfb is asked to stop, then killed.
    private const string WatchScript = """
        parent=$1; server=$2
        while kill -0 "$parent" 2>/dev/null; do sleep 1; done
        kill "$server" 2>/dev/null || exit 0
        for i in 1 2 3 4 5; do kill -0 "$server" 2>/dev/null || exit 0; sleep 1; done
        kill -9 "$server" 2>/dev/null
        """;

    public static XvfbDisplay Shared => s_shared.Value;

    /// <summary>The display name, e.g. ":99".</summary>
    public string Name { get; } = "";

    /// <summary>The Xvfb this display started, if it started one.</summary>
    public int? ServerProcessId => m_server?.Id;

    /// <summary>Stops the Xvfb by its process id and waits until it has exited, then the watcher.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed)
                return;
            m_disposed = true;
        }
        if (m_server is not null)
        {
            if (!m_server.HasExited && kill(m_server.Id, SigTerm) == 0 && !m_server.WaitForExit(s_exitWait))
                m_server.Kill();
            m_server.WaitForExit();
            m_server.Dispose();
        }
        if (m_watcher is not null)
        {
            if (!m_watcher.HasExited)
                m_watcher.Kill(entireProcessTree: true);
            m_watcher.WaitForExit();
            m_watcher.Dispose();
        }
    }

    private static Process StartWatcher(int server)
    {
        var start = new ProcessStartInfo("sh")
        {
            ArgumentList =
            {
                "-c", WatchScript, "xvfb-watch",
                Environment.ProcessId.ToString(CultureInfo.InvariantCulture), server.ToString(CultureInfo.InvariantCulture),
            },
            UseShellExecute = false,
        };
        return Process.Start(start) ?? throw new InvalidOperationException("The Xvfb watcher did not start.");
    }

    /// <summary>Sets a variable for this process and for native code (GLFW reads DISPLAY through libc).</summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() && setenv(name, value, 1) != 0)
            throw new InvalidOperationException($"setenv {name} failed.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
