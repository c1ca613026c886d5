/*
 * Checks which server messages raise the hit marker, when it shows a kill, and how long it stays.
 * InMatch builds a match with the local player on blue and two red opponents and hands back the
 * marker; the tests then deliver HealthChange and KillMessage objects and read IsShowing and
 * ShowsKill after time has moved on.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Match.Weapons;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>The marker over the crosshair for the server's word on the observed player's shots.</summary>
public sealed class HitMarkerTests
{
    private const int Own = MatchHost.ClientID;
    private const int Enemy = 30;
    private const int Other = 31;

    /// <summary>
    /// Each row holds a name for the failure text, the messages in order of delivery, and the
    /// expected showing and kill states. The order matters in the two kill rows: a hit before the
    /// kill is upgraded, and a hit after it must not downgrade the marker.
    /// </summary>
    public static TheoryData<string, object[], bool, bool> Cases => new()
    {
        { "own hit", [Hit(Own, Enemy)], true, false },
        { "head shot", [Hit(Own, Enemy) with { Headshot = true }], true, false },
        { "hit taken", [Hit(Enemy, Own)], false, false },
        { "someone else's hit", [Hit(Other, Enemy)], false, false },
        { "negated", [Hit(Own, Enemy) with { Negated = true }], false, false },
        { "healing", [Hit(Own, Enemy) with { Delta = 20 }], false, false },
        { "own kill", [Hit(Own, Enemy), Kill(Own, Enemy)], true, true },
        { "a hit after the kill keeps the kill", [Kill(Own, Enemy), Hit(Own, Other)], true, true },
        { "own fall", [Kill(Own, Own)], false, false },
        { "someone else's kill", [Kill(Other, Enemy)], false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Marker_ShowsForConfirmedOwnShots_StrongerForAKill(string name, object[] messages, bool shown, bool kill)
    {
        using MatchHost match = InMatch(out HitMarker marker);
        foreach (object message in messages)
            match.Deliver(message);
        // The frame is kept very short so the marker can react without using up a noticeable part
        // of its time.
        match.Frame(0.0001);
        Assert.True((shown, kill) == (marker.IsShowing, marker.ShowsKill), $"{name}: showing {marker.IsShowing}, kill {marker.ShowsKill}");
    }

    /// <summary>A hit is gone in a blink; a kill outlasts it, then goes too.</summary>
    [Theory]
    [InlineData(false, HitMarker.HitSeconds)]
    [InlineData(true, HitMarker.KillSeconds)]
    public void Marker_FadesAfterItsTime(bool kill, float seconds)
    {
        using MatchHost match = InMatch(out HitMarker marker);
        match.Deliver(kill ? Kill(Own, Enemy) : Hit(Own, Enemy));
        // The checks fall at 80 % and, after another 30 %, at 110 % of the time, so the marker
        // must last nearly its full time and be gone shortly after it.
        match.RunUntil(match.Now + seconds * 0.8);
        Assert.True(marker.IsShowing);
        match.RunUntil(match.Now + seconds * 0.3);
        Assert.False(marker.IsShowing);
        Assert.False(marker.ShowsKill);
    }

    /// <summary>
    /// The caller owns the returned match and has to dispose it, which the tests do with using.
    /// </summary>
    private static MatchHost InMatch(out HitMarker marker)
    {
        var match = new MatchHost(withPlayerSystem: false);
        match.Scene.CreateObject("Camera").AddComponent<IngameCamera>();
        match.Scene.CreateObject("Match").AddComponent(new PlayerSystem { HudTemplate = MatchHud.Template });
        match.Frame();
        match.Deliver(new TeamAssignment { PlayerID = Own, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = Enemy, TeamID = Teams.Red });
        match.Deliver(new TeamAssignment { PlayerID = Other, TeamID = Teams.Red });
        match.SpawnLocal(Vector3.Zero);
        match.Spawn(Enemy, 5, new Vector3(0, 0, 10));
        match.Spawn(Other, 6, new Vector3(3, 0, 10));
        match.Frame();
        // The marker is looked up below the player system's object once the local player is
        // spawned and a frame has run.
        marker = match.Players.GameObject.GetComponentInChildren<HitMarker>()!;
        return match;
    }

    /// <summary>
    /// A negative Delta is damage; the healing row overrides it with a positive one.
    /// </summary>
    private static HealthChange Hit(int source, int target) => new() { SourcePlayer = source, TargetPlayer = target, Delta = -10 };

    /// <summary>
    /// The same id for both roles stands for a player's own fall, which must not count as a kill.
    /// </summary>
    private static KillMessage Kill(int perp, int victim) => new() { Perp = perp, Victim = victim };
}
