using Drevik.Client.Match;
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The replay of a death through the killer's eyes, headless on Kilnyard: a red enemy walks in over four seconds,
/// fires at the own character and takes it out.
/// </summary>
public sealed class KillcamTests : IDisposable
{
    private const int Killer = 30;
    private const byte KillerCharacter = 5;
    private static readonly Vector3 s_own = new(0, 1, 0);

    public void Dispose() => Settings.Instance = null;

    [Fact]
    public void AfterTheDeath_TheLastSecondsPlayThroughTheKillersEyes_AndEndOnTheirOwn_AskingForNothing()
    {
        using MatchHost match = Scene(replay: true, out Killcam killcam, out List<Vector3> walk, out double deathAt);
        // The frame of the death sends what the own character last did; from then on nothing goes out.
        match.Frame();
        int sentBefore = match.Sent.Count;

        match.RunUntil(deathAt + Killcam.Pause.AsSeconds + 0.1);
        Assert.True(killcam.IsPlaying, "no replay after the death");
        NamePlates plates = match.Scene.FindComponent<NamePlates>()!;
        Assert.False(plates.Layer.ActiveSelf, "the live plates show over the replay");
        Assert.Equal(Killer, killcam.Killer);
        Camera view = match.Scene.FindComponents<Camera>().OrderByDescending(camera => camera.Priority).First();
        Vector3 shownFeet = killcam.Buffer.PoseAt(Killer, killcam.Shown!.Value)!.Value.Feet;
        Assert.True(Vector3.Distance(CharacterBody.Eye(shownFeet), view.Transform.Position) < 0.01f, "the view is not the killer's eyes");
        // Four seconds back: the killer is near the start of its walk, not where it stands now.
        Assert.True(Vector3.Distance(shownFeet, walk[0]) < Vector3.Distance(shownFeet, walk[^1]), $"shown at {shownFeet}");
        // The killer looks toward the own character: it is in front of the view.
        Assert.True(view.WorldToViewportPoint(s_own + new Vector3(0, 0.9f, 0)).Z > 0f, "the victim is behind the killer's view");

        match.RunUntil(match.Now + Killcam.Span.AsSeconds + 0.2);
        Assert.False(killcam.IsPlaying, "the replay never ended");
        Assert.True(plates.Layer.ActiveSelf, "the plates stay hidden after the replay");
        Assert.DoesNotContain(match.Scene.FindComponents<Camera>(), camera => camera.GameObject.Name == "killcam view" && !camera.IsDestroyPending);
        Assert.True(sentBefore == match.Sent.Count, string.Join(", ", match.Sent.Skip(sentBefore).Select(sent => sent.Message.GetType().Name)));
    }

    [Fact]
    public void WithTheSettingOff_NoReplayAndNoRecap()
    {
        using MatchHost match = Scene(replay: false, out Killcam killcam, out _, out double deathAt);

        match.RunUntil(deathAt + Killcam.Pause.AsSeconds + 0.5);

        Assert.False(killcam.IsPlaying);
        Assert.False(match.Players.GameObject.GetComponentInChildren<DeathRecapPanel>()!.IsShowing);
    }

    /// <summary>The own character at the yard's middle; the killer walking 8 m toward it, firing, the kill.</summary>
    private static MatchHost Scene(bool replay, out Killcam killcam, out List<Vector3> walk, out double deathAt)
    {
        Settings.Instance = new Settings { DeathReplay = replay };
        MatchHost match = MatchSceneTests.Enter("Kilnyard.TDM", out _);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        match.Deliver(new TeamAssignment { PlayerID = Killer, TeamID = Teams.Red });
        match.SpawnLocal(s_own);
        match.Deliver(match.SpawnMessage(Killer, KillerCharacter, new Vector3(0, 1, 16), "Brannoc"));
        walk = [];
        for (int step = 0; step < 250; step++)
        {
            var feet = new Vector3(0, 1, 16 - step * 8f / 250);
            walk.Add(feet);
            uint stamp = (uint)((NetClient.FrameTime - InstanceSystem.BaseFrameTick).Ticks / 1000);
            // Facing the own character: yaw 0 looks down -z.
            match.Deliver(new PhysUpdate { ID = KillerCharacter, Timestamp = stamp, X = feet.X, Y = feet.Y, Z = feet.Z, RotY = 0f, RotX = 0f });
            if (step % 50 == 49)
            {
                match.Deliver(new Shoot
                {
                    PlayerID = Killer, WeaponID = 4, Timestamp = NetClient.FrameTime.Ticks, Position = CharacterBody.Eye(feet).ToProto(),
                    Direction = Vector3.Normalize(s_own + new Vector3(0, 1, 0) - CharacterBody.Eye(feet)).ToProto(),
                });
            }

            match.Frame();
        }

        match.Deliver(new KillMessage { Victim = MatchHost.ClientID, Perp = Killer, Weapon = 4 });
        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Death });
        deathAt = match.Now;
        killcam = match.Scene.FindComponent<Killcam>()!;
        return match;
    }
}
