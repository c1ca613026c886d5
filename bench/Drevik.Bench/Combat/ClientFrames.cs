using System.Diagnostics;
using Drevik.Bench.Client;
using Drevik.Client;
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Server.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Bench.Combat;

/// <summary>
/// The client's side: the real game, logged in once to its embedded server, moved into a fresh match of itself and
/// eleven bots for each run; armed, the player holds fire at the nearest enemy and takes the next weapon every
/// second. The main thread's CPU time of each frame the game runs (the game's own work: network, simulation,
/// playback, interface and the draw calls), at the pace of a 120 Hz screen.
/// </summary>
public sealed class ClientFrames : IDisposable
{
    private const double Seconds = 15;
    private const double WeaponSeconds = 1;
    private static readonly TimeSpan s_frame = TimeSpan.FromMilliseconds(8);
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private readonly TempFolder m_data = new();
    private readonly App m_app;

    public ClientFrames(bool windowed)
    {
        m_app = new App(new ClientOptions { DataFolder = m_data.Path, Headless = !windowed }, new GameHostOptions
        {
            Window = new WindowSettings { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "bench" },
        });
        m_app.Start();
        Until(() => ViewManager.Instance?.ActiveView is MainMenuView && !LoadingScreen.IsShowing, "the main menu");
    }

    public void Dispose()
    {
        m_app.Dispose();
        m_data.Dispose();
    }

    /// <summary>Mean CPU milliseconds of a frame in a fresh match, and the player's own shots.</summary>
    public (double Millis, int Shots) Run(bool armed)
    {
        int own = NetClient.ClientID;
        string id = m_app.EmbeddedServer!.Instances.Invoke(director =>
        {
            MatchInstance match = CombatMatch.Create(director, armed, [own]);
            director.Move(director.FindMember(own)!, match);
            return match.ID;
        }).GetAwaiter().GetResult();
        Until(() => InstanceSystem.CurrentInstanceID == id && PlayerSystem.Instance is { LocalPlayer: not null, Players.Count: CombatMatch.Players }
            && !LoadingScreen.IsShowing, "in the match");

        double total = 0;
        int frames = 0;
        int shots = 0;
        var frame = new Stopwatch();
        var run = Stopwatch.StartNew();
        TimeSpan nextWeapon = TimeSpan.Zero;
        while (run.Elapsed.TotalSeconds < Seconds)
        {
            if (armed && PlayerSystem.Instance?.LocalPlayer is { } local && Aim(local))
            {
                if (run.Elapsed >= nextWeapon)
                {
                    NextWeapon(local);
                    nextWeapon += TimeSpan.FromSeconds(WeaponSeconds);
                }

                int before = local.SelectedWeapon?.Ammo ?? 0;
                local.ShootWeapon();
                shots += (local.SelectedWeapon?.Ammo ?? before) < before ? 1 : 0;
            }

            frame.Restart();
            long cpu = ThreadCpu.Nanoseconds();
            m_app.Host.RunFrame();
            total += (ThreadCpu.Nanoseconds() - cpu) / 1e6;
            frames++;
            // The network and the embedded server get the time a real game leaves them.
            Thread.Sleep(s_frame > frame.Elapsed ? s_frame - frame.Elapsed : TimeSpan.Zero);
        }

        return (total / frames, shots);
    }

    private static void NextWeapon(LocalPlayer local)
    {
        int[] held = [.. local.Weapons.Keys.Order()];
        if (held.Length > 1 && local.SelectedWeapon is { } weapon)
        {
            local.SelectWeapon(held[(Array.IndexOf(held, weapon.Data.ID) + 1) % held.Length]);
        }
    }

    /// <summary>Turns the local player to the nearest enemy's chest; false when there is none.</summary>
    private static bool Aim(LocalPlayer local)
    {
        Player? enemy = PlayerSystem.Instance!.Players.Values
            .Where(p => p != local && p.Team != local.Team)
            .MinBy(p => Vector3.Distance(p.Transform.Position, local.Transform.Position));
        if (enemy == null)
        {
            return false;
        }

        Vector3 to = Vector3.Normalize(enemy.Transform.Position + new Vector3(0, 1f, 0) - local.CameraNode.Position);
        local.SetRotation(new Vector3(MathF.Asin(to.Y) * 180f / MathF.PI, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0f));
        return true;
    }

    private void Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > s_limit)
            {
                throw new TimeoutException($"Not {what} within a minute.");
            }

            m_app.Host.RunFrame();
            Thread.Sleep(s_frame);
        }
    }
}
