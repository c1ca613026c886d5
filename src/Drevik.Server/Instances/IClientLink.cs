using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>The way to one connected client. Bots have none.</summary>
public interface IClientLink
{
    void Send<T>(T message, Channel.Type channel)
        where T : notnull;
}
