/*
 * Cross-checks the arena files against the data tables. xUnit builds the class anew for each test,
 * so the constructor reloads the static GameData from the shipped folder first; the tests then
 * compare its rows with the arenas ArenaLoader returns. GameData is shared state, hence the
 * collection that bars parallel runs.
 */
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Testing;

namespace Drevik.Data.Tests.Arenas;

/// <summary>The shipped arenas and the shipped tables name the same things.</summary>
[Collection(GameDataCollection.Name)]
public sealed class ArenaTableTests
{
    public ArenaTableTests()
    {
        GameData.Logger = new GameDataLog(new RecordingLogger());
        GameData.ShippedFolder = ShippedContent.Folder;
        // The facade is static and would keep a download folder set by another test class, so it
        // is cleared before Load.
        GameData.DownloadFolder = null;
        GameData.Load();
    }

    [Fact]
    public void EveryInstanceScene_HasAnArenaBuiltForItsMode()
    {
        foreach (var instance in GameData.Instances.Where(instance => instance.Rules is not null))
        {
            var result = ArenaLoader.LoadShipped(instance.Scene!);

            Assert.True(result.Succeeded, $"{instance.IDText}: {string.Join("; ", result.Errors)}");
            // Modes is a set of flags: an arena built for CTF and TDM serves an instance playing
            // either.
            Assert.True(result.Arena!.Modes.HasFlag(instance.Rules!.Mode),
                $"{instance.IDText} plays {instance.Rules.Mode} in {instance.Scene}, built for {result.Arena.Modes}");
        }
    }

    [Fact]
    public void EveryCollectableSpot_NamesACollectableOfItsKind()
    {
        foreach (var arena in ArenaLoader.LoadDirectory(ArenaLoader.ShippedFolder).Select(result => result.Arena!))
        {
            foreach (var spot in arena.Collectables)
            {
                // An unknown ID gives null and the message below; two rows with one ID make
                // SingleOrDefault throw instead.
                var row = GameData.Collectables.SingleOrDefault(row => row.ID == spot.TypeId);

                Assert.True(row is not null, $"{arena.SceneId}: '{spot.Name}' names unknown collectable {spot.TypeId}");
                var expected = spot.Kind == CollectableKind.Health ? CollectableRow.CollectableType.HP : CollectableRow.CollectableType.Ammo;
                Assert.True(row.Type == expected, $"{arena.SceneId}: '{spot.Name}' is a {spot.Kind} spot holding {row.IDText}");
            }
        }
    }

    [Fact]
    public void LayoutLimits_FollowTheShippedMovementTuning()
    {
        Assert.Equal(CharacterLimits.Default, CharacterLimits.For(GameData.Config.Single()));
    }
}
