/*
 * Shows the account dialog in a progression host and compares its lines with the profile delivered
 * by the server. Profiles are delivered before the dialog opens, while the rename arrives when it
 * is already showing, so both the first fill and the live update are covered.
 */
using Drevik.Client.Progression;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.Progression;

public sealed class AccountDialogTests : IDisposable
{
    private readonly ProgressionHost m_game = new([], [AccountDialog.Template, NameDialog.Template]);

    public void Dispose() => m_game.Dispose();

    private static PlayerInfo Info(string name, params (StatisticType, long)[] statistics) => new()
    {
        UserID = ProgressionHost.OwnID, PlayerName = name, Rating = 1512.6f,
        Statistics = [.. statistics.Select(s => new Statistic { Type = s.Item1, Value = s.Item2 })],
    };

    [Fact]
    public void Statistics_ShowEachLine_MissingOnesAsZero()
    {
        // No defeats are sent, so that line must read 0. The ratio is 6 wins of 8 matches, 75%,
        // and the rating 1512.6 is rounded to 1,513.
        m_game.Deliver(Info("Brisk Otter", (StatisticType.Matches, 8), (StatisticType.Wins, 6), (StatisticType.Kills, 1234), (StatisticType.Ties, 1)));

        var dialog = Dialog.GetInstance<AccountDialog>();
        dialog.Show();
        m_game.Game.Frame();

        Assert.Equal(("Brisk Otter", "#" + UserTag.Encode(ProgressionHost.OwnID), "Rating: 1,513"), (dialog.ShownName, dialog.ShownTag, dialog.ShownRating));
        Assert.Equal(["Matches: 8", "Victories: 6", "Defeats: 0", "Draws: 1", "Win ratio: 75%", "Flags captured: 0", "Takedowns: 1,234", "Times taken out: 0"],
            dialog.ShownLines);
    }

    /// <summary>
    /// Without matches the ratio is 0, where a plain float division of 0 by 0 would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(3, 4, 0.75f)]
    [InlineData(5, 5, 1f)]
    public void WinRatio_IsWinsOverMatches_ZeroBeforeTheFirst(long wins, long matches, float ratio) =>
        Assert.Equal(ratio, AccountDialog.WinRatio(wins, matches));

    [Fact]
    public void Rename_WhileOpen_ShowsTheNewName_AndEditOpensTheNameDialog()
    {
        m_game.Deliver(Info("Brisk Otter"));
        var dialog = Dialog.GetInstance<AccountDialog>();
        dialog.Show();
        m_game.Game.Seconds(0.3);

        m_game.Deliver(new NameChanged { UserID = ProgressionHost.OwnID, Name = "Rusty Wren" });
        // No frame runs in between, so the name must change as the message is handled.
        Assert.Equal("Rusty Wren", dialog.ShownName);

        m_game.Game.Click(dialog.EditName);
        Assert.True(DialogManager.Instance!.HasDialog<NameDialog>());
    }
}
