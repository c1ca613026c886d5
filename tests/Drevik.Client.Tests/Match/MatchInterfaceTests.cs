/*
 * Checks what the match interface displays as messages arrive and the server clock moves on. Most
 * tests build a scene with WithInterface, find one widget under the player registry, deliver
 * messages and run frames before reading the widget's state. Times in messages are absolute server
 * times, made by adding seconds to the current frame time, and RunUntil then moves the clock past
 * them. The outcome and ranking tests need no scene, as they call static methods of the results
 * dialog.
 */
using Drevik.Client.Match.Cameras;
using Drevik.Client.Match;
using Drevik.Client.Tests.Match.Weapons;
using Drevik.Client.Tests.UI;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>What the match interface shows for the match's phases, the characters and the end.</summary>
public sealed class MatchInterfaceTests
{
    /// <summary>
    /// Part seconds round up, so 2.2 s left shows 3. An end that has already passed shows nothing
    /// and leaves the number at 0.
    /// </summary>
    [Theory]
    [InlineData(5.0, true, 5)]
    [InlineData(2.2, true, 3)]
    [InlineData(-0.5, false, 0)]
    public void StartCountdown_CountsTheWholeSecondsLeft(double secondsLeft, bool shown, int number)
    {
        using var match = WithInterface();
        MatchFlowView view = View(match);

        match.Deliver(new MatchState { Phase = MatchPhase.StartCountdown, EndTimestamp = (NetClient.FrameTime + NanoTime.Seconds(secondsLeft)).Ticks });
        // The tiny step runs a frame while taking almost nothing off the countdown: 5.0 s becomes
        // 4.9999 s and still shows 5.
        match.Frame(0.0001);

        Assert.Equal(shown, view.StartCountdown.IsShowing);
        Assert.Equal(number, view.StartCountdown.Shown);
        if (!shown)
            return;
        // Now and RunUntil both count from the instance's frame 0, so their values can be added.
        // The extra 0.05 s puts the clock just past the end.
        match.RunUntil(match.Now + secondsLeft + 0.05);
        Assert.False(view.StartCountdown.IsShowing);
    }

    [Fact]
    public void EndOfMatch_CountsTheLastTenSeconds_OvertimeShowsItsBanner()
    {
        using var match = WithInterface();
        MatchFlowView view = View(match);
        MatchClock clock = match.Players.GameObject.GetComponentInChildren<MatchClock>()!;
        match.Deliver(new TeamScore { TeamID = Teams.Blue, Score = 7 });
        match.Deliver(new MatchState { Phase = MatchPhase.Match, EndTimestamp = (NetClient.FrameTime + NanoTime.Seconds(75.5)).Ticks });

        // After this frame 75.48 s are left, which round up to 76 and read 1:16. Red has sent no
        // score and shows 0.
        match.Frame();
        Assert.Equal(("7", "0"), clock.ScoresShown);
        Assert.Equal("1:16", clock.TimeShown);
        Assert.False(view.EndCountdown.IsShowing);

        // 66 s later about 9.48 s are left, so the last ten seconds have begun and the number is
        // 10.
        match.RunUntil(match.Now + 66);
        Assert.True(view.EndCountdown.IsShowing);
        Assert.Equal(10, view.EndCountdown.Shown);

        // Overtime moves the end a minute away, so the countdown must go again in the next frame.
        // The banner is temporary and must be gone 3 s later.
        match.Deliver(new MatchState { Phase = MatchPhase.Overtime, EndTimestamp = (NetClient.FrameTime + NanoTime.Seconds(60)).Ticks });
        match.Frame();
        Assert.True(view.IsBannerShowing);
        Assert.False(view.EndCountdown.IsShowing);
        match.RunUntil(match.Now + 3);
        Assert.False(view.IsBannerShowing);
    }

    [Fact]
    public void Result_ReplacesTheInterfaceWithTheResults_ClosingThemBringsItBack()
    {
        using var match = WithInterface();
        MatchFlowView view = View(match);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Red });
        match.Deliver(new TeamAssignment { PlayerID = 20, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 21, TeamID = Teams.Red });
        // The watcher is on neither side, so despite the highest score, 9, this player must appear
        // in neither list.
        match.Deliver(new TeamAssignment { PlayerID = 22, TeamID = Teams.Neutral });
        // None of these players has a character in the scene, so the names in the lists have to
        // come from these messages.
        foreach ((int id, string name) in ((int, string)[])[(MatchHost.ClientID, "Me"), (20, "Player20"), (21, "Player21"), (22, "Watcher")])
            match.Deliver(new Protocol.Progression.PlayerInfo { UserID = id, PlayerName = name });
        // A start countdown is left running so that the result has something to take away.
        match.Deliver(new MatchState { Phase = MatchPhase.StartCountdown, EndTimestamp = (NetClient.FrameTime + NanoTime.Seconds(5)).Ticks });
        match.Frame();

        match.Deliver(new MatchResult
        {
            TeamResults = [new TeamResultEntry { TeamID = 1, TotalScore = 3 }, new TeamResultEntry { TeamID = 2, TotalScore = 5 }],
            PlayerResults =
            [
                new PlayerResultEntry { PlayerID = 20, Score = 3 },
                new PlayerResultEntry { PlayerID = 21, Score = 2, Kills = 1 },
                new PlayerResultEntry { PlayerID = MatchHost.ClientID, Score = 2, Kills = 3, RatingChange = 12 },
                new PlayerResultEntry { PlayerID = 22, Score = 9 },
            ],
        });
        match.Frame();

        MatchResultsDialog results = Assert.Single(match.Scene.FindComponents<MatchResultsDialog>());
        Assert.True(DialogManager.Instance!.HasDialog<MatchResultsDialog>());
        // The client is on Red, team 2, which wins by 5 to 3. Blue's score still comes first in
        // the pair.
        Assert.Equal("MI_VICTORY", results.Outcome);
        Assert.Equal(("3", "5"), results.Scores);
        Assert.Equal(["Player20"], results.Listed.Blue);
        // Both have a score of 2, so the kills decide: 3 for Me against 1 for Player21, though the
        // result lists Player21 first.
        Assert.Equal(["Me", "Player21"], results.Listed.Red);
        Assert.False(view.StartCountdown.IsShowing);
        Assert.False(HudShowing(match));

        results.LobbyButton.Click();
        Assert.Single(match.SentOf<LeaveMatch>());
        // The dialog is popped by hand, and the HUD must be back one frame later.
        DialogManager.Instance.PopDialog();
        match.Frame();
        Assert.True(HudShowing(match));
    }

    /// <summary>
    /// The same score reads differently by side: 5 to 4 is a victory for side 1 and a defeat for
    /// side 2, while a tie is a draw for both. Side 0 is neither team, and 1 to 6 counts as a
    /// defeat for it.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, "MI_DRAW")]
    [InlineData(4, 4, 2, "MI_DRAW")]
    [InlineData(5, 4, 1, "MI_VICTORY")]
    [InlineData(5, 4, 2, "MI_DEFEAT")]
    [InlineData(1, 6, 0, "MI_DEFEAT")]
    public void Outcome_IsSeenFromTheObservedSide(long blue, long red, int side, string outcome)
    {
        var result = new MatchResult { TeamResults = [new TeamResultEntry { TeamID = 1, TotalScore = blue }, new TeamResultEntry { TeamID = 2, TotalScore = red }] };

        Assert.Equal(outcome, MatchResultsDialog.OutcomeFor(result, side));
    }

    [Fact]
    public void Ranking_ScoreThenKillsThenFewestDeaths()
    {
        // Player 3 leads on score and player 4 follows on kills in spite of 9 deaths. Players 1
        // and 2 tie on both, so fewer deaths put 2 first, against their order in the input.
        PlayerResultEntry[] players =
        [
            new() { PlayerID = 1, Score = 5, Kills = 2, Deaths = 4 },
            new() { PlayerID = 2, Score = 5, Kills = 2, Deaths = 1 },
            new() { PlayerID = 3, Score = 9 },
            new() { PlayerID = 4, Score = 5, Kills = 3, Deaths = 9 },
        ];

        Assert.Equal([3, 4, 2, 1], MatchResultsDialog.Ranked(players).Select(p => p.PlayerID));
    }

    [Fact]
    public void NamePlates_ShowOthersInSight_NotTheObservedOneNorThoseBehindAWall()
    {
        using var match = WithInterface();
        NamePlates plates = match.Players.GameObject.GetComponentInChildren<NamePlates>()!;
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        local.SetRotation(new Vector3(0, 180, 0)); // along +Z
        Player ahead = match.Spawn(30, 5, new Vector3(0, 0, 8));
        Player hidden = match.Spawn(31, 6, new Vector3(6, 0, 8));
        GameObject wall = match.Scene.CreateObject("Wall");
        wall.Layer = MatchLayers.Ground;
        // The wall spans x 4 to 5 and z 4.5 to 5.5. A line from the origin to the hidden character
        // at (6, 0, 8) reaches x = 4 at z = 5.33 and so cuts its corner, while the line to the one
        // straight ahead stays at x = 0.
        wall.Transform.Position = new Vector3(4.5f, 1.5f, 5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 4, 1) });
        match.Frames(3);

        Assert.False(plates.Plates[local].Visible);
        Assert.True(plates.Plates[ahead].Visible);
        Assert.False(plates.Plates[hidden].Visible);
        // Far down the open ground a plate still shows, no smaller than its least.
        Player far = match.Spawn(32, 7, new Vector3(0, 0, 120));
        match.Frame();
        Assert.True(plates.Plates[far].Visible);
        Assert.Equal(NamePlates.MinScale, plates.Plates[far].Rect.Scale.X);

        // Characters spawn with 100 health, so 60 remain. Plate and number must change on
        // delivery, before another frame runs. No teams are assigned here, and the damage still
        // shows as it would for an enemy.
        match.Deliver(new HealthChange { TargetPlayer = 30, Delta = -40 });
        Assert.Equal(60f, plates.Plates[ahead].Health);
        Assert.Equal("40", plates.Plates[ahead].FloatingNumber);
        match.RunUntil(match.Now + 1.3);
        Assert.Null(plates.Plates[ahead].FloatingNumber);
    }

    /// <summary>
    /// Damage to an enemy floats up as one number that adds up while it floats; a team mate's loss and any heal
    /// show none. Every plate is in its team's colour.
    /// </summary>
    [Fact]
    public void NamePlates_MergeTheDamageToAnEnemy_ShowNoneForTeamMates_AndWearTheTeamColour()
    {
        using var match = WithInterface();
        NamePlates plates = match.Players.GameObject.GetComponentInChildren<NamePlates>()!;
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Red });
        match.Deliver(new TeamAssignment { PlayerID = 31, TeamID = Teams.Blue });
        match.SpawnLocal(Vector3.Zero).SetRotation(new Vector3(0, 180, 0));
        Player enemy = match.Spawn(30, 5, new Vector3(-1, 0, 8));
        Player mate = match.Spawn(31, 6, new Vector3(1, 0, 8));
        match.Frames(3);

        match.Deliver(new HealthChange { TargetPlayer = 30, Delta = -12 });
        // Half a second is short enough for the first number to be still floating, so the second
        // hit adds to it: 12 + 12 = 24. The heal of 5 is not taken off that sum.
        match.RunUntil(match.Now + 0.5);
        match.Deliver(new HealthChange { TargetPlayer = 30, Delta = -12 });
        match.Deliver(new HealthChange { TargetPlayer = 30, Delta = 5 });
        match.Deliver(new HealthChange { TargetPlayer = 31, Delta = -30 });
        match.Frame();

        Assert.Equal("24", plates.Plates[enemy].FloatingNumber);
        Assert.Null(plates.Plates[mate].FloatingNumber);
        Assert.Equal((TeamColors.Red, TeamColors.Blue), (plates.Plates[enemy].Color, plates.Plates[mate].Color));
        // 1.3 s after the last hit the merged number has run out.
        match.RunUntil(match.Now + 1.3);
        Assert.Null(plates.Plates[enemy].FloatingNumber);
    }

    [Fact]
    public void RespawnTimer_CountsDownForTheObservedPlayerOnly()
    {
        using var match = WithInterface();
        RespawnTimer timer = match.Players.GameObject.GetComponentInChildren<RespawnTimer>()!;
        match.SpawnLocal(Vector3.Zero);
        // The observed player must be dead for the timer to matter, so the despawn comes before
        // either delay message.
        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Death });

        match.Deliver(new RespawnDelay { PlayerID = 40, RespawnTime = (NetClient.FrameTime + NanoTime.Seconds(4)).Ticks, TotalDelay = NanoTime.Seconds(4).Ticks });
        match.Frame();
        Assert.False(timer.IsShowing);

        // The number comes from the respawn time, not the total delay: about 2.48 s are left after
        // the frame, which shows as 3 although the whole delay is 4 s.
        match.Deliver(new RespawnDelay { PlayerID = MatchHost.ClientID, RespawnTime = (NetClient.FrameTime + NanoTime.Seconds(2.5)).Ticks, TotalDelay = NanoTime.Seconds(4).Ticks });
        match.Frame();
        Assert.True(timer.IsShowing);
        Assert.Equal("3", timer.SecondsShown);
        match.RunUntil(match.Now + 2.6);
        Assert.False(timer.IsShowing);
    }

    /// <summary>
    /// The killer is named only when it is another player, and the weapon is added in brackets if
    /// known. A player's own kill or a death without a killer gives no line.
    /// </summary>
    [Theory]
    [InlineData(30, "carbine", "Killed by Ysolde (Pulse Carbine)")]
    [InlineData(30, null, "Killed by Ysolde")]
    [InlineData(MatchHost.ClientID, "tumbler", null)]
    [InlineData(null, null, null)]
    public void RespawnTimer_NamesTheKillerAndTheWeapon(int? perp, string? weapon, string? shown)
    {
        TestTexts.InstallShipped();
        using var match = WithInterface();
        RespawnTimer timer = match.Players.GameObject.GetComponentInChildren<RespawnTimer>()!;
        // The message is built by hand because Spawn takes no name, and the killer line must show
        // this one.
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(0, 0, 8), "Ysolde"));
        match.SpawnLocal(Vector3.Zero);
        // A kill of somebody else comes first. In the cases that expect no killer, it proves that
        // player 30 is not taken over from another's death.
        match.Deliver(new KillMessage { Victim = 40, Perp = 30 });
        match.Deliver(new KillMessage { Victim = MatchHost.ClientID, Perp = perp, Weapon = weapon is null ? null : WeaponHost.Row(weapon).ID });
        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Death });
        match.Deliver(new RespawnDelay { PlayerID = MatchHost.ClientID, RespawnTime = (NetClient.FrameTime + NanoTime.Seconds(3)).Ticks, TotalDelay = NanoTime.Seconds(3).Ticks });
        match.Frame();

        Assert.True(timer.IsShowing);
        Assert.Equal(shown, timer.KillerShown);
        // Spawning again must clear the killer, so that the line does not carry over into the next
        // life.
        match.SpawnLocal(Vector3.Zero);
        match.Frame();
        Assert.Null(timer.KillerShown);
    }

    [Fact]
    public void CombatFeed_KeepsTheNewestLines()
    {
        using var match = WithInterface();
        CombatFeed feed = match.Players.GameObject.GetComponentInChildren<CombatFeed>()!;
        // Two kills more than the feed holds, delivered without a frame between them, so the lines
        // share one start time and run out together.
        for (int i = 0; i < CombatFeed.MaxLines + 2; i++)
            match.Deliver(new KillMessage { Victim = 50 + i });

        // No player with these ids was ever in the scene, so each victim is shown under the name
        // for disconnected players. The range only supplies the number of lines expected.
        Assert.Equal(Enumerable.Range(52, CombatFeed.MaxLines).Select(id => PlayerSystem.DisconnectedName), feed.Lines);
        match.RunUntil(match.Now + CombatFeed.LineSeconds + 0.1);
        Assert.Empty(feed.Lines);
    }

    /// <summary>A match scene with the registry's interface and the scene's dialogs.</summary>
    private static MatchHost WithInterface()
    {
        // The host's plain registry is left out because the one added below carries the HUD
        // template, from which the widgets come.
        var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        // No views are registered, and the results are the only dialog. A test that needs another
        // screen must add its template here.
        ScreenScene.Create(match.Scene, [], [MatchResultsDialog.Template]);
        match.Frame();
        return match;
    }

    /// <summary>
    /// Inactive objects are included, so the view is found even when its part of the interface is
    /// switched off.
    /// </summary>
    private static MatchFlowView View(MatchHost match) => match.Players.GameObject.GetComponentInChildren<MatchFlowView>(includeInactive: true)!;

    /// <summary>
    /// Reads the active state of the object above the plates' layer, which is switched off while
    /// the results are up.
    /// </summary>
    private static bool HudShowing(MatchHost match) =>
        match.Players.GameObject.GetComponentInChildren<NamePlates>(includeInactive: true)!.Layer.Parent!.ActiveSelf;
}
