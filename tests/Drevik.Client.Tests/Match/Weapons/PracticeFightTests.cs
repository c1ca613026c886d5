/*
 * Drives a full client through the practice ground until the server reports a kill by this player,
 * then checks the messages that led up to it. Health changes and kills are collected in one list
 * while the game is stepped, and a polled condition both aims and shoots. The checks afterwards
 * rebuild the victim's last life from that list.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.Tests.Session;
using Drevik.Client.UI;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>The headless game against its embedded server: in the practice ground the player shoots a bot down.</summary>
public sealed class PracticeFightTests : IDisposable
{
    private const int FullHealth = 100;

    private readonly TempFolder m_data = new();
    /// <summary>
    /// Holds both message kinds in order of arrival, which SinceLastDeath depends on to find the
    /// hits before a kill.
    /// </summary>
    private readonly List<object> m_told = [];

    public void Dispose() => m_data.Dispose();

    [Fact]
    public void PracticeGround_TheCarbineShootsABotDown_AsTheServerConfirms()
    {
        using var game = new GameRun(m_data.Path);
        game.RunUntil(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "in the main menu");
        NetClient.Listen<HealthChange>(m_told.Add);
        NetClient.Listen<KillMessage>(m_told.Add);
        try
        {
            NetClient.Send(new GoToPractice(), Channel.Type.Reliable);
            game.RunUntil(() => PlayerSystem.Instance is { LocalPlayer: not null, Players.Count: > 1 } && !LoadingScreen.IsShowing,
                "in the practice ground with company");
            int own = NetClient.ClientID;

            // The condition does the fighting too: each poll picks the nearest bot again, aims and
            // pulls the trigger, so a moving target is followed.
            game.RunUntil(() =>
            {
                if (PlayerSystem.Instance?.LocalPlayer is { } local && Nearest(local) is { } bot)
                {
                    // Aims one unit above the bot's position, measured from the camera and not
                    // from the player's feet.
                    Vector3 to = bot.Transform.Position + new Vector3(0, 1f, 0) - local.CameraNode.Position;
                    Vector3 dir = Vector3.Normalize(to);
                    // Pitch and yaw in degrees, with yaw 0 facing -Z: a direction of (0, 0, -1)
                    // gives 0 and (-1, 0, 0) gives 90.
                    local.SetRotation(new Vector3(MathF.Asin(dir.Y) * 180f / MathF.PI, MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, 0f));
                    local.ShootWeapon();
                }

                return m_told.OfType<KillMessage>().Any(kill => kill.Perp == own);
            }, "a bot shot down");

            KillMessage kill = m_told.OfType<KillMessage>().First(k => k.Perp == own);
            Assert.True(kill.Victim < 0, "the victim was a bot");
            // The practice ground's bots fight each other too: the victim went down under every hit since it last died.
            List<HealthChange> taken = [.. SinceLastDeath(kill).OfType<HealthChange>().Where(h => h.TargetPlayer == kill.Victim && h.Negated != true)];
            // Damage is a negative Delta, so -60, +10 and -50 add up to -100 and just account for
            // a death from full health.
            Assert.True(FullHealth + taken.Sum(h => h.Delta) <= 0, $"only {-taken.Sum(h => h.Delta)} damage before the kill");
            Assert.Equal(own, taken.Last(h => h.Delta < 0).SourcePlayer);
            int carbine = Array.Find(Drevik.Data.GameData.Weapons, w => w.IDText == "carbine")!.ID;
            Assert.All(taken.Where(h => h.SourcePlayer == own), h => Assert.Equal(carbine, h.Weapon));
            Assert.DoesNotContain(game.Log.Lines, line => line.Message.Contains("Refused"));
        }
        finally
        {
            NetClient.RemoveListeners(this);
        }
    }

    /// <summary>What the game was told between the victim's previous death (or the start) and this kill.</summary>
    private IEnumerable<object> SinceLastDeath(KillMessage kill)
    {
        int at = m_told.IndexOf(kill);
        int from = at;
        // Walks back to just after the same victim's previous death, passing over other victims'
        // kills. With that death at index 2 and this kill at 5, entries 3 and 4 are returned; with
        // no earlier death it starts at 0.
        while (from > 0 && !(m_told[from - 1] is KillMessage earlier && earlier.Victim == kill.Victim))
            from--;
        return m_told.Skip(from).Take(at - from);
    }

    /// <summary>
    /// Null when no remote player is present, in which case the caller skips the shot for that
    /// poll.
    /// </summary>
    private static Player? Nearest(LocalPlayer local) =>
        PlayerSystem.Instance!.Players.Values.OfType<RemotePlayer>()
            .OrderBy(p => Vector3.Distance(p.Transform.Position, local.Transform.Position))
            .FirstOrDefault();
}
