using Drevik.Data;

namespace Drevik.Server.Tests;

/// <summary>The shipped tables, loaded into the facade once for every test that reads them.</summary>
public static class ShippedData
{
    public static void Ensure()
    {
        GameServer.EnsureGameData();
        if (!GameData.IsLoaded)
        {
            throw new InvalidOperationException("The shipped game data did not load");
        }
    }
}
