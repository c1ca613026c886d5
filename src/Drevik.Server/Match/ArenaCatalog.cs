using System.Collections.Concurrent;
using Drevik.Data.Arenas;

namespace Drevik.Server.Match;

/// <summary>The arenas by scene id, each read once from the shipped folder and shared by every match on it.</summary>
public sealed class ArenaCatalog(string folder)
{
    private readonly ConcurrentDictionary<string, Lazy<Arena>> m_arenas = new();

    public static ArenaCatalog Shipped { get; } = new(ArenaLoader.ShippedFolder);

    /// <exception cref="InvalidDataException">The arena file is missing or faulty.</exception>
    public Arena Get(string sceneID) => m_arenas.GetOrAdd(sceneID, id => new Lazy<Arena>(() => Load(id))).Value;

    private Arena Load(string sceneID)
    {
        ArenaLoadResult result = ArenaLoader.Load(Path.Combine(folder, sceneID + ArenaLoader.FileExtension));
        return result.Arena ?? throw new InvalidDataException(
            $"Arena {sceneID} does not load: " + string.Join("; ", result.Errors));
    }
}
