using System.Collections.Concurrent;
using Drevik.Server.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Drevik.Server.Tests.Content;

/// <summary>
/// A real content server on a free loopback port, serving a temporary folder. It records every request and can
/// cut the connection in the middle of a reply to a chosen path.
/// </summary>
public sealed class ContentServerFixture : IAsyncLifetime
{
    private WebApplication? m_app;

    public string Root { get; } = Directory.CreateTempSubdirectory("drevik-content-").FullName;

    public string Address { get; private set; } = "";

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Requests whose path ends with one of these get half a reply and a dropped connection.</summary>
    public ConcurrentDictionary<string, bool> DropPaths { get; } = new();

    /// <summary>Requests whose path ends with one of these get this many zero bytes, sent as they are read.</summary>
    public ConcurrentDictionary<string, long> EndlessPaths { get; } = new();

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>The base address of the data set published for <paramref name="version"/>.</summary>
    public string BaseAddress(string version) => Address + ContentEndpoints.DefaultRoutePrefix + "/" + version;

    public async Task InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        m_app = builder.Build();
        m_app.Use(async (context, next) =>
        {
            string path = context.Request.Path.Value ?? "";
            Requests.Enqueue(path);
            if (DropPaths.Keys.Any(path.EndsWith))
            {
                context.Response.ContentLength = 4096;
                await context.Response.Body.WriteAsync(new byte[100]);
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            }

            if (EndlessPaths.FirstOrDefault(entry => path.EndsWith(entry.Key)) is { Key: not null } endless)
            {
                await SendZeros(context, endless.Value);
                return;
            }

            await next(context);
        });
        m_app.MapGameDataContent(Root);
        await m_app.StartAsync();
        Address = m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.Single();
    }

    private static async Task SendZeros(Microsoft.AspNetCore.Http.HttpContext context, long count)
    {
        byte[] chunk = new byte[64 * 1024];
        try
        {
            for (long sent = 0; sent < count && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client stopped reading, as it should.
        }
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (m_app != null)
        {
            await m_app.DisposeAsync();
        }

        Directory.Delete(Root, recursive: true);
    }
}
