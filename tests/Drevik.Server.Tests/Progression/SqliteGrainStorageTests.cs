/*
 * Checks that grain storage refuses a write based on an outdated version of the row. Two writers
 * are played by two copies of the state: State makes one that was never stored and so has no ETag,
 * and Read makes a fresh one from the database. xUnit builds a new instance of the class for each
 * test, so every test starts on an empty database in its own folder.
 */
using Drevik.Server.Progression;
using Drevik.Server.Store;
using Drevik.Testing;
using Orleans.Storage;

namespace Drevik.Server.Tests.Progression;

public sealed class SqliteGrainStorageTests : IDisposable
{
    private static readonly GrainId s_grain = GrainId.Create("account", "7");

    private readonly TempFolder m_folder = new();
    private readonly ServerDatabase m_database;
    private readonly SqliteGrainStorage m_storage;

    public SqliteGrainStorageTests()
    {
        m_database = ServerDatabase.Open(m_folder.File("server.db"));
        m_storage = new SqliteGrainStorage(m_database, new SqliteGrainStateDialect());
    }

    public void Dispose()
    {
        m_database.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public async Task AWriteAfterAnotherWriterMovedTheRowOn_IsRefused_AndLeavesTheirState()
    {
        await m_storage.WriteStateAsync("account", s_grain, State("first"));
        GrainState<AccountState> mine = await Read();
        // Both copies now carry the ETag of the first write.
        GrainState<AccountState> theirs = await Read();
        theirs.State!.Name = "theirs";
        // Moves the row to a new version, which leaves the ETag held by the other copy out of
        // date.
        await m_storage.WriteStateAsync("account", s_grain, theirs);

        mine.State!.Name = "mine";
        await Assert.ThrowsAsync<InconsistentStateException>(() => m_storage.WriteStateAsync("account", s_grain, mine));

        Assert.Equal("theirs", (await Read()).State!.Name);
    }

    [Fact]
    public async Task TwoFirstWrites_TheSecondIsRefused()
    {
        await m_storage.WriteStateAsync("account", s_grain, State("one"));

        // This state has no ETag, which claims that no row exists yet; the first write has made
        // that untrue.
        await Assert.ThrowsAsync<InconsistentStateException>(() => m_storage.WriteStateAsync("account", s_grain, State("two")));
        Assert.Equal("one", (await Read()).State!.Name);
    }

    [Fact]
    public async Task ReadBack_HasTheWrittenStateAndVersion_AndAClearedRowIsGone()
    {
        GrainState<AccountState> written = State("kept");
        // The ID is 7 * 4294967296 + 1 = 30064771073, too large for an int, so a narrowing on the
        // way to the database and back would show.
        written.State!.Items.Add(new OwnedItem { ItemID = (7L << 32) | 1, TypeID = 1002, StackSize = 1 });
        await m_storage.WriteStateAsync("account", s_grain, written);
        // Writing the same object again passes because the first write put the new ETag into it;
        // two writes make the version "2".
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

    private static GrainState<AccountState> State(string name) => new() { State = new AccountState { Name = name } };

    private async Task<GrainState<AccountState>> Read()
    {
        // Starts from an empty AccountState, so a name or item seen in the result came from
        // storage.
        var state = new GrainState<AccountState> { State = new AccountState() };
        await m_storage.ReadStateAsync("account", s_grain, state);
        return state;
    }
}
