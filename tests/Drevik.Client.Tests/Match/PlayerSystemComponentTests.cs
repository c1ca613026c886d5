using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Timing;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The player registry on a bare headless host with the services it is given: it hears the messages of the session
/// it is handed and nothing else, and lets go of that session when it goes.
/// </summary>
public sealed class PlayerSystemComponentTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly RecordingSession m_session;
    private readonly GameObject m_registry;
    private readonly PlayerSystem m_players;

    public PlayerSystemComponentTests()
    {
        m_host = new GameHost(GameHostOptions.HeadlessManual(m_clock));
        m_session = new RecordingSession(m_clock, clientID: 3);
        m_registry = m_host.Scenes.ActiveScene.CreateObject("Match");
        m_players = m_registry.AddComponent(new PlayerSystem
        {
            Services = new MatchServices(m_session, new ConfigRow(), _ => Gameplay.Teams.Blue, () => false)
            {
                Collectables = [new CollectableRow { ID = 40, IDText = "test_pack", Type = CollectableRow.CollectableType.HP }],
            },
        });
        m_host.RunFrame();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void HearsTheSessionItIsGiven_ObservesItsUser_AndLetsGoOfItWhenItGoes()
    {
        m_session.Deliver(new PlayerJoined { ID = 3 });
        m_session.Deliver(new PlayerJoined { ID = 12 });
        m_session.Deliver(new PlayerLeft { ID = 3 });

        Assert.Equal([12], m_players.PlayersOnline);
        Assert.Equal(3, m_players.ObservedPlayerID);
        Assert.Same(m_players.LocalPlayer, m_players.Services.LocalPlayer());

        m_registry.Destroy();
        m_host.RunFrame();
        Assert.Equal(0, m_session.ListenerCount);
    }

    /// <summary>Pickups are laid by the rows the services hold: one of a type they do not know is refused.</summary>
    [Fact]
    public void LaysPickupsOfTheRowsItIsGiven()
    {
        m_session.Deliver(new CollectableState
        {
            Collectables = [new SpawnCollectable { ID = 1, TypeID = 40 }, new SpawnCollectable { ID = 2, TypeID = 41 }],
        });

        Assert.Equal([1], m_players.Collectables.Keys);
        Assert.Equal("test_pack", m_players.Collectables[1].Data.IDText);
    }
}
