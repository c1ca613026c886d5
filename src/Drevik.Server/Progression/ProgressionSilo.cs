using System.Net;
using System.Net.Sockets;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Store;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Runtime.Hosting;
using StackExchange.Redis;

namespace Drevik.Server.Progression;

/// <summary>
/// The Orleans silo the server hosts in its own process, with no gateway (the server calls its grains from
/// inside). Alone, it clusters with nobody on a free localhost port and keeps grain state in the server's SQLite
/// database; in cluster mode it joins the silos of the other server processes through Redis and keeps grain state
/// where they do.
/// </summary>
public sealed class ProgressionSilo : IAsyncDisposable
{
    // A free port can be taken by someone else between the look and the bind; a few tries cover that race.
    private const int StartAttempts = 3;

    private const string ServiceID = "drevik";

    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly IHost m_host;
    private int m_stopped;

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

    /// <summary>Starts a silo keeping grain state in <paramref name="storage"/>, alone or in <paramref name="cluster"/>.</summary>
    public static async Task<ProgressionSilo> StartAsync(IStoreDatabase storage, ProgressionOptions options, ClusterSettings? cluster = null)
    {
        bool freePort = cluster is not { SiloPort: not 0 };
        for (int attempt = 1; ; attempt++)
        {
            IHost host = Build(storage, options, cluster, freePort ? FreeLoopbackPort() : cluster!.SiloPort);
            try
            {
                await host.StartAsync();
                return new ProgressionSilo(host, options);
            }
            catch (Exception e) when (freePort && attempt < StartAttempts && (e is SocketException or IOException
                || e.InnerException is SocketException))
            {
                host.Dispose();
            }
        }
    }

    /// <summary>Leaves the cluster and stops; once, however often called.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_stopped, 1) != 0)
        {
            return;
        }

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

    private static IHost Build(IStoreDatabase storage, ProgressionOptions options, ClusterSettings? cluster, int siloPort)
    {
        HostApplicationBuilder builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = s_stopTimeout);
        builder.UseOrleans(silo =>
        {
            if (cluster is null)
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort: 0, serviceId: ServiceID, clusterId: $"drevik-{siloPort}");
                silo.Configure<EndpointOptions>(endpoints => endpoints.AdvertisedIPAddress = IPAddress.Loopback);
            }
            else
            {
                silo.Configure<ClusterOptions>(ids => (ids.ServiceId, ids.ClusterId) = (ServiceID, cluster.ClusterID));
                silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), siloPort, gatewayPort: 0, listenOnAnyHostAddress: true);
                silo.UseRedisClustering(cluster.Redis);
                silo.UseRedisReminderService(reminders => reminders.ConfigurationOptions = ConfigurationOptions.Parse(cluster.Redis));
            }

            silo.Services.AddSingleton(options);
            silo.Services.AddGrainStorage(GrainStateStorage.Name, (_, _) => new GrainStateStorage(storage));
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
