using Drevik.Data;

namespace Drevik.Server.Tests;

/// <summary>The shipped tables, loaded into the facade once for every test that reads them.</summary>
public static class ShippedData
{
    private static readonly Lazy<bool> s_loaded = new(() =>
    {
        GameData.Load();
        return GameData.IsLoaded;
    });

    public static void Ensure()
    {
        if (!s_loaded.Value)
        {
            throw new InvalidOperationException("The shipped game data did not load");
        }
    }
}
