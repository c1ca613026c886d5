using System.Diagnostics;

namespace Drevik.Client.Tests;

/// <summary>The headless client as a process of its own, as probes, bots and load tests run it.</summary>
public sealed class HeadlessProcessTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-headless-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public async Task HeadlessClient_ConnectsWithoutLoadingTheNativeRenderer()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Drevik.Client.dll"), "--headless", "--data-dir", m_folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,

            // The runtime's own files of a process (debugger pipes, diagnostics socket) outlive a killed one: into
            // this test's folder with them.
            Environment = { ["TMPDIR"] = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName },
        };
        using Process client = Process.Start(start) ?? throw new InvalidOperationException("The client did not start.");
        try
        {
            // The log goes to standard error.
            var connected = new TaskCompletionSource();
            client.OutputDataReceived += (_, _) => { };
            client.ErrorDataReceived += (_, line) =>
            {
                if (line.Data?.Contains("[Info] Connected", StringComparison.Ordinal) == true)
                    connected.TrySetResult();
            };
            client.BeginOutputReadLine();
            client.BeginErrorReadLine();
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(60));

            string mapped = await File.ReadAllTextAsync($"/proc/{client.Id}/maps");

            Assert.Contains("Drevik.Engine.dll", mapped); // the client's own map, with the engine core in it
            Assert.DoesNotContain("libraylib", mapped);
        }
        finally
        {
            if (!client.HasExited)
                client.Kill(entireProcessTree: true);
            await client.WaitForExitAsync();
        }
    }
}
