namespace Drevik.Server.Instances;

/// <summary>The instance ids the client knows by name.</summary>
public static class InstanceIDs
{
    public const string Lobby = "default";
    public const string MatchMaker = "MatchMaker";
    public const string SpectateQueue = "SpectateQueue";

    /// <summary>The practice ground with its tutorial, for a player's first visit.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>The practice ground without the tutorial notes.</summary>
    public const string Practice = "Tutorial.Practice";

    /// <summary>The row part of an instance id: what comes before the first "#".</summary>
    public static string RowOf(string instanceID) =>
        instanceID.IndexOf('#') is var hash and >= 0 ? instanceID[..hash] : instanceID;
}
