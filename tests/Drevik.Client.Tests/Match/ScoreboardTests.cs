/*
 * Checks how the scoreboard orders, marks and caps its lines, and how the Tab key shows and hides
 * it. Two tests call the static ScoreboardPanel.Lines with hand-made teams and scores, so they
 * need no scene. The third builds a match, delivers team, name and score messages as the server
 * would, and then reads the live panel while a simulated key is pressed and let go.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Engine.Input;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The scoreboard's order and when it shows.</summary>
public sealed class ScoreboardTests
{
    private const int Own = 7;

    /// <summary>
    /// Blue first, then red, then no team; within a side the higher score first, a tie broken by more kills, then fewer
    /// deaths, then the lower id; a player the server has not scored yet shows zeros; the own line is marked.
    /// </summary>
    [Fact]
    public void Lines_SideBySideBestFirst_TiesBrokenByKillsDeathsAndID()
    {
        // Player 1 to 6 and 8 get fixed teams; the id lookup below throws for an id missing here,
        // so a new player in the list needs an entry too.
        var teams = new Dictionary<int, int>
        {
            [1] = Teams.Red, [2] = Teams.Blue, [3] = Teams.Blue, [4] = Teams.Red, [5] = Teams.Neutral, [6] = Teams.Blue, [Own] = Teams.Blue, [8] = Teams.Blue,
        };
        // Players 5 and 6 have no entry on purpose: they stand for players not scored yet.
        var scores = new Dictionary<int, PlayerScore>
        {
            [1] = Score(1, 10, 1, 0),
            [2] = Score(2, 5, 2, 4),
            [3] = Score(3, 5, 3, 0),
            [4] = Score(4, 12, 1, 0),
            [Own] = Score(Own, 5, 2, 1),
            [8] = Score(8, 5, 2, 1),
        };

        // Own is passed twice, yet the expected result has eight lines, so a repeated id must give
        // one line.
        ScoreboardLine[] lines = ScoreboardPanel.Lines([1, 2, 3, 4, 5, 6, Own, 8, Own], scores, id => teams[id], id => $"P{id}", Own);

        // Blue: 3 leads the 5-point tie with 3 kills; Own, 8 and 2 have 2 kills each, so 1 death
        // beats 4 and id 7 comes before 8; 6 ends on zero. Red's 12 and 10 points still come after
        // blue.
        Assert.Equal([3, Own, 8, 2, 6, 4, 1, 5], lines.Select(line => line.PlayerID));
        Assert.Equal([Own], lines.Where(line => line.Own).Select(line => line.PlayerID));
        Assert.Equal(new ScoreboardLine(6, "P6", Teams.Blue, 0, 0, 0, false), lines[4]);
        Assert.Equal(new ScoreboardLine(2, "P2", Teams.Blue, 5, 2, 4, false), lines[3]);
    }

    [Fact]
    public void Lines_AreCappedAtTheBoardsLength()
    {
        // Four times the cap, with no scores at all, so the cut cannot depend on score entries.
        int[] many = [.. Enumerable.Range(1, ScoreboardPanel.MaxLines * 4)];
        ScoreboardLine[] lines = ScoreboardPanel.Lines(many, new Dictionary<int, PlayerScore>(), _ => Teams.Red, id => $"P{id}", Own);
        Assert.Equal(ScoreboardPanel.MaxLines, lines.Length);
    }

    /// <summary>Held, the board shows the players and the mouse stays taken; let go, it hides.</summary>
    [Fact]
    public void HoldingTab_ShowsTheBoard_AndKeepsTheMouse()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        // The controls take match.Players.Services, so the player system must be in the scene
        // before them.
        match.Scene.CreateObject("Controls").AddComponent(new MouseControls(match.Players.Services));
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Red });
        match.Deliver(new PlayerInfo { UserID = 30, PlayerName = "Ysolde" });
        match.Deliver(new PlayerScore { PlayerID = 30, Score = 3, Kills = 3, Deaths = 1 });
        match.SpawnLocal(Vector3.Zero);
        match.Frame();
        ScoreboardPanel board = match.Scene.FindComponent<ScoreboardPanel>()!;
        Assert.False(board.IsShowing);

        match.Host.Input.Simulated.PressKey(Key.Tab);
        match.Frames(2);
        Assert.True(board.IsShowing);
        Assert.True(match.Host.Input.CursorLocked);
        // The local player has no score message and still leads player 30 with 3 points, because
        // blue is listed before red.
        Assert.Equal([(MatchHost.ClientID, true), (30, false)], board.Shown.Select(line => (line.PlayerID, line.Own)));
        Assert.Equal("Ysolde", board.Shown[1].Name);

        match.Host.Input.Simulated.ReleaseKey(Key.Tab);
        match.Frame();
        Assert.False(board.IsShowing);
        Assert.True(match.Host.Input.CursorLocked);
    }

    private static PlayerScore Score(int id, long score, long kills, long deaths) => new() { PlayerID = id, Score = score, Kills = kills, Deaths = deaths };
}
