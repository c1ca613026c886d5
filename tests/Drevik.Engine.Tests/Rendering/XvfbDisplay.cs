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
        catch (System.ComponentModel.Win32Exception exception)
        {
            throw new InvalidOperationException("Xvfb is not installed; install the xvfb package (.ci/run does).", exception);
        }
        m_server.ErrorDataReceived += (_, _) => { };
        m_server.BeginErrorReadLine();
        Task<string?> line = m_server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            m_server.Kill();
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }
        Name = ":" + line.Result.Trim();
        SetNativeEnvironment("DISPLAY", Name);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public static XvfbDisplay Shared => s_shared.Value;

    /// <summary>The display name, e.g. ":99".</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (m_server is { HasExited: false })
            m_server.Kill();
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
