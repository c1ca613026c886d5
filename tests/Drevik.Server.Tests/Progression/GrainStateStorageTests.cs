/*
 * Tests GrainStateStorage's reads, versioned writes and clears against SQLite and PostgreSQL with
 * the same assertions. A test calls Open first, which builds the storage over the named database,
 * and then works through State and Read, whose GrainState objects carry the ETag a later write is
 * judged by. Conflicts are staged by letting several objects hold the same ETag. The last test
 * leaves the storage out and opens one PostgreSQL database from several callers.
 */
using Drevik.Server.Progression;
using Drevik.Server.Store;
using Drevik.Testing;
using Orleans.Storage;

namespace Drevik.Server.Tests.Progression;

/// <summary>The one grain storage over each database it speaks to; every test on a fresh database of its own.</summary>
public sealed class GrainStateStorageTests(PostgresServer postgres) : IClassFixture<PostgresServer>, IDisposable
{
    private static readonly GrainId s_grain = GrainId.Create("account", "7");

    /// <summary>
    /// In the order of opening, which Dispose walks backwards.
    /// </summary>
    private readonly List<IDisposable> m_opened = [];
    /// <summary>
    /// Null until Open has run, so a test must call that before State is written or Read is used.
    /// </summary>
    private GrainStateStorage m_storage = null!;

    public static TheoryData<string> Databases => ["sqlite", "postgres"];

    public void Dispose()
    {
        // Newest first, so the SQLite database is closed before the folder holding its file goes.
        // The static call is deliberate in effect: the list's own Reverse works in place and
        // returns nothing to loop over.
        foreach (IDisposable opened in Enumerable.Reverse(m_opened))
        {
            opened.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task AWriteAfterAnotherWriterMovedTheRowOn_IsRefused_AndLeavesTheirState(string database)
    {
        Open(database);
        await m_storage.WriteStateAsync("account", s_grain, State("first"));
        // Both copies are read at version 1. Writing theirs moves the row to 2, so mine, still
        // carrying 1, must be refused.
        GrainState<AccountState> mine = await Read();
        GrainState<AccountState> theirs = await Read();
        theirs.State!.Name = "theirs";
        await m_storage.WriteStateAsync("account", s_grain, theirs);

        mine.State!.Name = "mine";
        await Assert.ThrowsAsync<InconsistentStateException>(() => m_storage.WriteStateAsync("account", s_grain, mine));

        Assert.Equal("theirs", (await Read()).State!.Name);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task TwoFirstWrites_TheSecondIsRefused(string database)
    {
        Open(database);
        await m_storage.WriteStateAsync("account", s_grain, State("one"));

        // A state from State has no ETag and so claims that no row exists yet, which is untrue
        // after the first write.
        await Assert.ThrowsAsync<InconsistentStateException>(() => m_storage.WriteStateAsync("account", s_grain, State("two")));
        Assert.Equal("one", (await Read()).State!.Name);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task ReadBack_HasTheWrittenStateAndVersion_AndAClearedRowIsGone(string database)
    {
        Open(database);
        GrainState<AccountState> written = State("kept");
        // The id is 7 * 2^32 + 1 = 30064771073, too large for 32 bits, so a store that narrowed it
        // would give back 1.
        written.State!.Items.Add(new OwnedItem { ItemID = (7L << 32) | 1, TypeID = 1002, StackSize = 1 });
        await m_storage.WriteStateAsync("account", s_grain, written);
        // The same object can be written again because the first write left the new ETag in it;
        // without that, this would be refused as a second first write. Two writes make the version
        // "2".
        await m_storage.WriteStateAsync("account", s_grain, written);

        GrainState<AccountState> read = await Read();
        Assert.True(read.RecordExists);
        Assert.Equal("2", read.ETag);
        Assert.Equal((7L << 32) | 1, Assert.Single(read.State!.Items).ItemID);

        await m_storage.ClearStateAsync("account", s_grain, read);
        GrainState<AccountState> cleared = await Read();
        Assert.False(cleared.RecordExists);
        Assert.Null(cleared.ETag);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task WritersRacingFromOneVersion_OnlyOneWins(string database)
    {
        Open(database);
        await m_storage.WriteStateAsync("account", s_grain, State("first"));
        // Eight separate objects, all at version 1, so whichever write lands first makes the other
        // seven stale.
        GrainState<AccountState>[] readers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Read()));

        Task[] writes = readers.Select((reader, index) => Task.Run(() =>
        {
            reader.State!.Name = $"writer {index}";
            return m_storage.WriteStateAsync("account", s_grain, reader);
        })).ToArray();
        // WhenAny finishes when the inner task does but does not rethrow its failure; awaiting
        // WhenAll directly would end the test on the expected refusals.
        await Task.WhenAny(Task.WhenAll(writes));

        int[] won = Enumerable.Range(0, writes.Length).Where(index => writes[index].IsCompletedSuccessfully).ToArray();
        int winner = Assert.Single(won);
        Assert.All(writes.Where(write => !write.IsCompletedSuccessfully),
            write => Assert.IsType<InconsistentStateException>(write.Exception!.GetBaseException()));
        GrainState<AccountState> stored = await Read();
        // One successful write after the first takes the version from 1 to 2; a second winner
        // would have made it 3.
        Assert.Equal("2", stored.ETag);
        Assert.Equal(readers[winner].State!.Name, stored.State!.Name);
    }

    [Fact]
    public void PostgresServersOpeningOneDatabaseAtOnce_MigrateItOnce()
    {
        string connection = postgres.CreateDatabase();

        PostgresDatabase[] opened = Enumerable.Range(0, 4).AsParallel().Select(_ => PostgresDatabase.Open(connection)).ToArray();

        Assert.All(opened, database => Assert.Equal(opened[0].SchemaVersion, database.SchemaVersion));
        // Equal versions alone would also hold if nobody had migrated and all stood at zero.
        Assert.True(opened[0].SchemaVersion > 0);
        foreach (PostgresDatabase database in opened)
        {
            database.Dispose();
        }
    }

    private void Open(string database)
    {
        IStoreDatabase store;
        if (database == "sqlite")
        {
            // The folder is registered before the database inside it, which the reversed disposal
            // depends on.
            var folder = new TempFolder();
            m_opened.Add(folder);
            ServerDatabase sqlite = ServerDatabase.Open(folder.File("server.db"));
            m_opened.Add(sqlite);
            store = sqlite;
        }
        else
        {
            PostgresDatabase shared = PostgresDatabase.Open(postgres.CreateDatabase());
            m_opened.Add(shared);
            store = shared;
        }

        m_storage = new GrainStateStorage(store);
    }

    private static GrainState<AccountState> State(string name) => new() { State = new AccountState { Name = name } };

    private async Task<GrainState<AccountState>> Read()
    {
        // A new object per call, so tests can hold several copies of one row, each with its own
        // ETag.
        var state = new GrainState<AccountState> { State = new AccountState() };
        await m_storage.ReadStateAsync("account", s_grain, state);
        return state;
    }
}
