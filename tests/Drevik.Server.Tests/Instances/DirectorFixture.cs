using Drevik.Data;
using Drevik.Protocol.Proto;
using Drevik.Server.Instances;
using Drevik.Testing;

namespace Drevik.Server.Tests.Instances;

/// <summary>A director over the shipped instance table, a manual clock and recording clients.</summary>
public sealed class DirectorFixture
{
    public DirectorFixture(InstanceOptions? options = null)
    {
        ShippedData.Ensure();
        Director = new InstanceDirector(GameData.Instances, options ?? new InstanceOptions(), Clock, Log);
    }

    public ManualClock Clock { get; } = new();

    public RecordingLogger Log { get; } = new();

    public InstanceDirector Director { get; }

    public RecordingClient InLobby(int userID) => InLobby(Director, userID);

    public string Confirm(int userID, RecordingClient client) => Confirm(Director, userID, client);

    /// <summary>A client that said Hello and confirmed the lobby; what it was sent so far is cleared.</summary>
    public static RecordingClient InLobby(InstanceDirector director, int userID)
    {
        var client = new RecordingClient();
        director.Hello(userID, $"Player{userID}", client);
        Confirm(director, userID, client);
        client.Take();
        return client;
    }

    /// <summary>Answers the last JoiningInstance the client got, as its scene would.</summary>
    public static string Confirm(InstanceDirector director, int userID, RecordingClient client)
    {
        string id = client.Last<JoiningInstance>().InstanceID;
        director.Message(userID, new InstanceLoaded { InstanceID = id });
        return id;
    }
}
