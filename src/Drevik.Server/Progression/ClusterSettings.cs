namespace Drevik.Server.Progression;

/// <summary>
/// Cluster mode: every server process with these settings joins one Orleans cluster, its membership and reminders
/// in Redis, grain state in PostgreSQL. Absent from server.json, the server runs alone on its SQLite file.
/// </summary>
/// <remarks>The connection strings may hold passwords: they never reach a log, and ToString leaves them out.</remarks>
public sealed record ClusterSettings
{
    /// <summary>Redis for membership and reminders, as its client takes it ("host:port,password=...").</summary>
    public string Redis { get; init; } = "127.0.0.1:6379";

    /// <summary>PostgreSQL for grain state ("Host=...;Port=...;Database=...;Username=...;Password=...").</summary>
    public string Postgres { get; init; } = "Host=127.0.0.1;Port=5432;Database=drevik;Username=drevik";

    /// <summary>Processes with the same cluster id form one cluster.</summary>
    public string ClusterID { get; init; } = "drevik";

    /// <summary>TCP port silos talk to each other on; 0 takes a free port.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>The address the other silos reach this one at.</summary>
    public string AdvertisedAddress { get; init; } = "127.0.0.1";

    /// <summary>What is wrong with these settings, or null.</summary>
    public string? Problem() =>
        ServerSettings.FirstNull(("Cluster.Redis", Redis), ("Cluster.Postgres", Postgres), ("Cluster.ClusterID", ClusterID),
            ("Cluster.AdvertisedAddress", AdvertisedAddress))
        ?? (SiloPort is < 0 or > 65535 ? $"Cluster.SiloPort {SiloPort} is not a port"
        : ClusterID.Length == 0 ? "Cluster.ClusterID is empty"
        : !System.Net.IPAddress.TryParse(AdvertisedAddress, out _) ? $"Cluster.AdvertisedAddress {AdvertisedAddress} is not an IP address"
        : null);

    public override string ToString() => $"cluster {ClusterID}, silo {AdvertisedAddress}:{SiloPort}";
}
