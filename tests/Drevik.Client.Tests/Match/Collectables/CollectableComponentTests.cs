using Drevik.Client.Match;
using Drevik.Client.Match.Collectables;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Collectables;

/// <summary>
/// Pickups built alone on a bare arena from rows made here, touched by the local character they are handed and
/// asking the session they are handed; no tables, registry or connection exist.
/// </summary>
public sealed class CollectableComponentTests
{
    private static readonly WeaponRow s_weapon = new() { ID = 5, IDText = "test_weapon" };

    /// <summary>The local character (health 0, no weapons) steps onto a pickup of one row.</summary>
    [Theory]
    [InlineData(CollectableRow.CollectableType.HP, true, 100, 3, true, false)]    // below the pack's limit
    [InlineData(CollectableRow.CollectableType.HP, true, 0, 3, false, false)]     // not below it
    [InlineData(CollectableRow.CollectableType.Ammo, false, 100, 3, true, false)] // a new weapon, a slot free
    [InlineData(CollectableRow.CollectableType.Ammo, false, 100, 0, false, true)] // a new weapon, no slot free
    public void SteppedOn_IsTakenOrOffered(CollectableRow.CollectableType type, bool autoCollect, int limit, int slots,
        bool taken, bool offered)
    {
        using var arena = new BareArena(new ConfigRow { WeaponSlots = slots });
        arena.Local.SetPosition(new Vector3(0f, 0f, -5f));
        var row = new CollectableRow
        {
            ID = 1, Type = type, AutoCollect = autoCollect, CountLimit = limit,
            Weapon = type == CollectableRow.CollectableType.Ammo ? s_weapon : null,
        };
        var laid = new Dictionary<int, Collectable>();
        laid[8] = Lay(arena, laid, 8, row, Vector3.Zero);
        arena.Frames(2);

        arena.Local.SetPosition(Vector3.Zero);
        arena.Frames(2);

        Assert.Equal(taken ? [(new PickUpCollectable { ID = 8 }, Channel.Type.Reliable)] : [],
            arena.Session.Sent.Select(s => (s.Message as PickUpCollectable, s.Channel)).Where(s => s.Item1 != null));
        Assert.Equal(taken, laid[8].HasBeenCollected);
        Assert.Equal(offered ? laid[8] : null, arena.Local.PendingCollectable);
    }

    /// <summary>
    /// Two overlapping crates of a new weapon, no slot free: stepping between them offers the one entered last, and
    /// stepping off it offers the other one laid, still under the character's feet.
    /// </summary>
    [Fact]
    public void SteppingOffTheOffer_OffersTheOtherLaidOneStillTouched()
    {
        using var arena = new BareArena(new ConfigRow { WeaponSlots = 0 });
        var row = new CollectableRow { ID = 1, Type = CollectableRow.CollectableType.Ammo, CountLimit = 100, Weapon = s_weapon };
        var laid = new Dictionary<int, Collectable>();
        arena.Local.SetPosition(new Vector3(-1.5f, 0f, 0f));
        laid[8] = Lay(arena, laid, 8, row, new Vector3(-0.8f, 0f, 0f));
        laid[9] = Lay(arena, laid, 9, row, new Vector3(0.8f, 0f, 0f));
        arena.Frames(2);
        Assert.Same(laid[8], arena.Local.PendingCollectable);

        arena.Local.SetPosition(Vector3.Zero);
        arena.Frames(2);
        Assert.Same(laid[9], arena.Local.PendingCollectable);

        arena.Local.SetPosition(new Vector3(-1.5f, 0f, 0f));
        arena.Frames(2);
        Assert.Same(laid[8], arena.Local.PendingCollectable);
        Assert.Empty(arena.SentOf<PickUpCollectable>());
    }

    private static Collectable Lay(BareArena arena, Dictionary<int, Collectable> laid, int id, CollectableRow row, Vector3 at)
    {
        GameObject parent = arena.Host.Scenes.ActiveScene.CreateObject("Collectables");
        var message = new SpawnCollectable { ID = id, TypeID = row.ID, Position = new Protocol.Vector3(at.X, at.Y, at.Z) };
        return Collectable.Create(message, row, parent.Transform, arena.Services, laid);
    }
}
