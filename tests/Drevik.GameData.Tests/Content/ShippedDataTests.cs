using Drevik.GameData.Download;
using Drevik.Testing;

namespace Drevik.GameData.Tests.Content;

[Collection(GameDataCollection.Name)]
public sealed class ShippedDataTests
{
    [Fact]
    public void ShippedSet_LoadsWithoutProblems()
    {
        var log = new RecordingLogger();
        GameData.Logger = log;
        GameData.ShippedFolder = ShippedContent.Folder;
        GameData.DownloadFolder = null;
        GameData.Load();
        log.AssertNoProblems();
        Assert.True(GameData.IsLoaded);
    }
}
