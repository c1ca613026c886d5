using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drevik.Engine.Tests.Rendering;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, otherwise a private Xvfb on a free display number,
/// with Mesa's software OpenGL. One per test process; it stops when the process ends.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly Lazy<XvfbDisplay> s_shared = new(() => new XvfbDisplay(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Process? m_server;

    private XvfbDisplay()
    {
        SetNativeEnvironment("LIBGL_ALWAYS_SOFTWARE", "1");
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        // A small shell watches this process and takes Xvfb down with it, so a test host that is killed
        // (crash, time-out) leaves no display server behind.
        var start = new ProcessStartInfo("sh")
        {
            ArgumentList =
            {
                "-c", WatchScript, "xvfb-watch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                // -displayfd picks a free display number and reports it on the given descriptor (stdout here).
                // -noreset: by default the server starts over whenever its last client leaves, and a window test that
                // connects in that moment right after the previous one closed is refused (GLFW then ends the process).
                "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        m_server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        m_server.ErrorDataReceived += (_, _) => { };
        m_server.BeginErrorReadLine();
        Task<string?> line = m_server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            bool missing = m_server.WaitForExit(100) && m_server.ExitCode == 127;
            Dispose();
            throw new InvalidOperationException(missing
                ? "Xvfb is not installed; install the xvfb package (.ci/run does)."
                : "Xvfb did not report its display number.");
        }
        Name = ":" + line.Result.Trim();
        SetNativeEnvironment("DISPLAY", Name);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    // $1 is the test process; the rest are Xvfb's arguments.
    private const string WatchScript = """
        parent=$1; shift
        command -v Xvfb >/dev/null || exit 127
        Xvfb "$@" & server=$!
        trap 'kill $server 2>/dev/null' EXIT HUP INT TERM
        while kill -0 "$parent" 2>/dev/null && kill -0 "$server" 2>/dev/null; do sleep 1; done
        """;

    public static XvfbDisplay Shared => s_shared.Value;

    /// <summary>The display name, e.g. ":99".</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (m_server is { HasExited: false })
            m_server.Kill(entireProcessTree: true);
        m_server?.Dispose();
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
}
