using System.Net;
using System.Net.Sockets;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Store;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Runtime.Hosting;

namespace Drevik.Server.Progression;

/// <summary>
/// The Orleans silo the server hosts in its own process: one silo with localhost clustering on a free port, grain
/// state in the server's database, no gateway (the server calls its grains from inside).
/// </summary>
public sealed class ProgressionSilo : IAsyncDisposable
{
    // A free port can be taken by someone else between the look and the bind; a few tries cover that race.
    private const int StartAttempts = 3;

    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly IHost m_host;

    private ProgressionSilo(IHost host, ProgressionOptions options)
    {
        m_host = host;
        Grains = host.Services.GetRequiredService<IGrainFactory>();
        Suggestions = new NameSuggestions(Data.GameData.NameParts, options.Names);
    }

    public IGrainFactory Grains { get; }

    /// <summary>Names to suggest, by the same rules the grains judge names by.</summary>
    public NameSuggestions Suggestions { get; }

    public IAccountGrain Account(int userID) => Grains.GetGrain<IAccountGrain>(userID);

    /// <summary>Starts a silo over <paramref name="database"/>.</summary>
    public static async Task<ProgressionSilo> StartAsync(ServerDatabase database, ProgressionOptions options)
    {
        for (int attempt = 1; ; attempt++)
        {
            IHost host = Build(database, options, FreeLoopbackPort());
            try
            {
                await host.StartAsync();
                return new ProgressionSilo(host, options);
            }
            catch (Exception e) when (attempt < StartAttempts && e is SocketException or IOException
                || e.InnerException is SocketException)
            {
                host.Dispose();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(s_stopTimeout);
        try
        {
            await m_host.StopAsync(timeout.Token);
        }
        finally
        {
            m_host.Dispose();
        }
    }

    private static IHost Build(ServerDatabase database, ProgressionOptions options, int siloPort)
    {
        HostApplicationBuilder builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = s_stopTimeout);
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort, gatewayPort: 0, serviceId: "drevik", clusterId: $"drevik-{siloPort}");
            silo.Configure<EndpointOptions>(endpoints => endpoints.AdvertisedIPAddress = IPAddress.Loopback);
            silo.Services.AddSingleton(options);
            silo.Services.AddGrainStorage(SqliteGrainStorage.Name, (_, _) => new SqliteGrainStorage(database, new SqliteGrainStateDialect()));
        });
        return builder.Build();
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
