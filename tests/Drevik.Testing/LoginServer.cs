/*
 * Runs a real Kestrel server inside the test process, with one handler for every path. StartAsync
 * is the only way to get an instance; the test then fills Answers, points its client at a URI from
 * At and reads Requests. Both collections are concurrent because requests are handled on server
 * threads while the test uses them.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Drevik.Testing;

/// <summary>An HTTP login entry point on a free loopback port that answers what the test tells it.</summary>
public sealed class LoginServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private LoginServer(WebApplication app) => m_app = app;

    /// <summary>Status code and body of the next answers, per path.</summary>
    public ConcurrentDictionary<string, (int Status, string Body)> Answers { get; } = new();

    /// <summary>What was posted, in order: path, content type and body.</summary>
    public ConcurrentQueue<(string Path, string? ContentType, string Body)> Requests { get; } = new();

    public Uri BaseAddress { get; private set; } = null!;

    public Uri At(string path) => new(BaseAddress, path);

    public static async Task<LoginServer> StartAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        var server = new LoginServer(app);
        app.Run(server.Answer);
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the start.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }

    /// <summary>
    /// Looks the path up with its leading slash, as in "/login". An entry is not used up: it
    /// answers every request until the test replaces it, and a path without one gets 404.
    /// </summary>
    private async Task Answer(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        string body = await reader.ReadToEndAsync();
        // Recorded before the answer is written, so a client holding its response finds its
        // request already queued.
        Requests.Enqueue((context.Request.Path, context.Request.ContentType, body));
        (int status, string answer) = Answers.TryGetValue(context.Request.Path, out var set) ? set : (404, "");
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(answer);
    }
}
