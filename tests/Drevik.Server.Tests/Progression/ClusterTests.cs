/*
 * Runs two silos, then two whole servers, as one cluster and checks that they act on the same
 * accounts. The first test sends changes for one account through both silos, shuts one down and
 * goes on through the other. The second starts complete servers and adds an account straight to
 * their common database. WaitForHosts holds the first test back until the silos agree on who is in
 * the cluster.
 */
using Drevik.Protocol.Progression;
using Drevik.Server.Accounts;
using Drevik.Server.Progression;
using Drevik.Server.Store;
using Drevik.Testing;
using Orleans.Runtime;

namespace Drevik.Server.Tests.Progression;

/// <summary>Two silos, as two server processes run them, on one Redis and one PostgreSQL.</summary>
public sealed class ClusterTests(PostgresServer postgres, RedisServer redis)
    : IClassFixture<PostgresServer>, IClassFixture<RedisServer>
{
    private static readonly TimeSpan s_joinLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task OneAccountCalledOnBothSilos_NeverLosesAChange_AndOutlivesTheSiloThatHeldIt()
    {
        ShippedData.Ensure();
        using PostgresDatabase database = PostgresDatabase.Open(postgres.CreateDatabase());
        // Both silos take these same settings, which is what joins them; the random id keeps them
        // apart from other clusters on the same Redis.
        var cluster = new ClusterSettings
        {
            Redis = redis.Configuration,
            ClusterID = $"test-{Guid.NewGuid():N}",
            SiloPort = 0,
        };
        ProgressionOptions options = ProgressionOptions.FromTables() with { Debug = true };
        ProgressionSilo first = await ProgressionSilo.StartAsync(database, options, cluster);
        await using ProgressionSilo second = await ProgressionSilo.StartAsync(database, options, cluster);
        try
        {
            // Each silo has its own view of the membership, so both are asked before any call is
            // made.
            await WaitForHosts(first, 2);
            await WaitForHosts(second, 2);

            // Each call reads the count, adds one and writes it back: run anywhere but in the one activation,
            // two of them would read the same count and one change would be lost or refused.
            const int CallsPerSilo = 50;
            ProgressionSilo[] silos = [first, second];
            // Even calls go through the first silo and odd ones through the second, 50 each, so
            // the count must reach exactly 100.
            await Task.WhenAll(Enumerable.Range(0, 2 * CallsPerSilo).Select(call =>
                silos[call % 2].Account(7).DebugChangeStat((int)StatisticType.Kills, 1)));

            Assert.Equal(2 * CallsPerSilo, (await second.Account(7).Snapshot()).Statistics[(int)StatisticType.Kills]);

            await first.DisposeAsync();
            // Only once the survivor counts itself alone is the next change sent; it must build on
            // the stored 100 and give 101.
            await WaitForHosts(second, 1);
            await second.Account(7).DebugChangeStat((int)StatisticType.Kills, 1);
            Assert.Equal(2 * CallsPerSilo + 1, (await second.Account(7).Snapshot()).Statistics[(int)StatisticType.Kills]);
        }
        finally
        {
            // Covers a failure before the shutdown above. When the test passes this is the second
            // disposal of the same silo, so DisposeAsync has to accept a repeated call.
            await first.DisposeAsync();
        }
    }

    [Fact]
    public async Task TwoServersOfOneCluster_StartTheirSilos_AndShareTheAccounts()
    {
        string connection = postgres.CreateDatabase();
        var cluster = new ClusterSettings { Redis = redis.Configuration, Postgres = connection, ClusterID = $"test-{Guid.NewGuid():N}", SiloPort = 0 };
        using var first = new LocalServer(cluster: cluster);
        using var second = new LocalServer(cluster: cluster, keyOf: first);
        await Task.WhenAll(first.Server.ProgressionStarted, second.Server.ProgressionStarted).WaitAsync(s_joinLimit);

        using (PostgresDatabase database = PostgresDatabase.Open(connection))
        {
            // Written around both servers, so a count of 1 from each shows that they read the
            // common database.
            new AccountStore(database).Create([4, 1]);
        }

        Assert.Equal((1, 1), (first.Accounts, second.Accounts));
    }

    /// <summary>Until the silo sees <paramref name="count"/> active silos in the cluster, the other's included.</summary>
    private static async Task WaitForHosts(ProgressionSilo silo, int count)
    {
        IManagementGrain management = silo.Grains.GetGrain<IManagementGrain>(0);
        using var limit = new CancellationTokenSource(s_joinLimit);
        // Polls for the exact number, as it must fall as well as rise. After 30 seconds the token
        // cancels the delay, and the test fails with that exception instead of looping on.
        while ((await management.GetHosts(onlyActive: true)).Count != count)
        {
            await Task.Delay(100, limit.Token);
        }
    }
}
