/*
 * Feeds server messages to the account system and checks the name, support ID, suggestion and
 * statistics it keeps. Profiles and renames count only when they carry the own user ID. A table of
 * message sequences covers the name and its change event, and a separate test covers the values
 * kept beside it.
 */
using Drevik.Client.Progression;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.Progression;

public sealed class AccountSystemTests : IDisposable
{
    /// <summary>
    /// Differs from the own ID by one, so messages about this user must be told apart by ID alone.
    /// </summary>
    private const int Other = ProgressionHost.OwnID + 1;

    private readonly ProgressionHost m_game = new();

    private static AccountSystem Account => AccountSystem.Instance!;

    public void Dispose() => m_game.Dispose();

    private static PlayerInfo Info(int user, string name, params (StatisticType, long)[] statistics) => new()
    {
        UserID = user, PlayerName = name, SupportID = "S-" + user,
        Statistics = [.. statistics.Select(s => new Statistic { Type = s.Item1, Value = s.Item2 })],
    };

    /// <summary>Sequences against the name kept, the name changes told and the kills statistic.</summary>
    public static TheoryData<string, object[], string, int, long> Sequences => new()
    {
        { "nothing yet", [], "", 0, 0 },
        { "the own profile", [Info(ProgressionHost.OwnID, "Brisk Otter", (StatisticType.Kills, 12))], "Brisk Otter", 1, 12 },
        { "another player's profile is not the account's", [Info(Other, "Quiet Heron", (StatisticType.Kills, 99))], "", 0, 0 },
        { "the own rename", [Info(ProgressionHost.OwnID, "Brisk Otter"), new NameChanged { UserID = ProgressionHost.OwnID, Name = "Rusty Wren" }], "Rusty Wren", 2, 0 },
        { "another player's rename leaves the own name", [Info(ProgressionHost.OwnID, "Brisk Otter"), new NameChanged { UserID = Other, Name = "Quiet Heron" }], "Brisk Otter", 1, 0 },
        { "an overlong name from the server is cut", [Info(ProgressionHost.OwnID, new string('n', 100_000))], new string('n', AccountSystem.MaxNameLength), 1, 0 },
        { "a profile with the same name tells no change", [Info(ProgressionHost.OwnID, "Brisk Otter"), Info(ProgressionHost.OwnID, "Brisk Otter", (StatisticType.Kills, 3))], "Brisk Otter", 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Messages_GiveTheAccount(string sequence, object[] messages, string name, int told, long kills)
    {
        int changes = 0;
        void Count() => changes++;
        // The event is static, so the counter is attached only around the delivery and removed
        // even if that throws. A profile followed by a rename counts 2: from the empty name to the
        // first, then to the second.
        AccountSystem.OnNameChanged += Count;
        try
        {
            m_game.Deliver(messages);
        }
        finally
        {
            AccountSystem.OnNameChanged -= Count;
        }

        // Compares all three values at once and prints the actual ones with the sequence's name,
        // so a failing row can be told from the others.
        Assert.True((name, told, kills) == (Account.PlayerName, changes, Account.GetStatistic(StatisticType.Kills)),
            $"{sequence}: {(Account.PlayerName, changes, Account.GetStatistic(StatisticType.Kills))}");
    }

    [Fact]
    public void Suggestion_AndSupportID_AreKept_AndMissingStatisticsCountZero()
    {
        // The empty player name does not stop the rest of the profile from being kept. The support
        // ID is built from the user ID, which gives S-7 for the own ID 7.
        m_game.Deliver(Info(ProgressionHost.OwnID, "", (StatisticType.Wins, 4)), new NameSuggestion { Name = "Swift Lark" });

        Assert.Equal(("Swift Lark", "S-7"), (Account.NameSuggestion, Account.SupportID));
        // Matches were never sent, and asking for them gives 0 instead of failing.
        Assert.Equal((4L, 0L), (Account.GetStatistic(StatisticType.Wins), Account.GetStatistic(StatisticType.Matches)));
    }
}
