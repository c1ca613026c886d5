/*
 * Each test delivers server messages to a match host, moves the local character by setting its
 * position, runs frames, and then checks the pickups by ID, the pending offer and the pickup
 * requests sent back. Frames must run after a move before the checks, since the contact with a
 * pickup shows only then. Pickup builds the spawn messages, and FullHands a character with three
 * weapons, for whom a crate of a new weapon is offered instead of taken.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Collectables;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Collectables;

/// <summary>Pickups placed and removed on the server's word, taken or offered when the local character stands on them.</summary>
public sealed class CollectableTests
{
    [Fact]
    public void CollectableState_ReplacesWhatLayInTheArena()
    {
        using var match = new MatchHost();
        match.Deliver(Pickup(1, 1, new Vector3(5, 0, 5)));
        // Kept from before the new state arrives, because ID 1 can no longer be looked up
        // afterwards.
        Collectable old = match.Players.Collectables[1];

        // The state is the whole list, so pickup 1, which it leaves out, must go. Pickup 4 names
        // type 999 and must be skipped without losing the entries beside it, which leaves IDs 2
        // and 3.
        match.Deliver(new CollectableState { Collectables = [Pickup(2, 2, Vector3.Zero), Pickup(3, 11, new Vector3(1, 0, 0)), Pickup(4, 999, Vector3.One)] });
        match.Frame();

        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal([2, 3], match.Players.Collectables.Keys.Order());
        Assert.Equal("crate_carbine", match.Players.Collectables[3].Data.IDText);
    }

    /// <summary>No arena holds thousands of pickups, nor one out of any arena's reach.</summary>
    [Fact]
    public void CollectableState_OfThousands_KeepsABoundedNumber_AndNoneFarAway()
    {
        using var match = new MatchHost();

        // The far pickup comes first, followed by 5000 at the origin. The count must still reach
        // the limit exactly, so the rejected one may not use up a place.
        match.Deliver(new CollectableState { Collectables = [Pickup(1, 1, new Vector3(0, 0, 1e12f)), .. Enumerable.Range(2, 5000).Select(id => Pickup(id, 1, Vector3.Zero))] });
        match.Frame();

        Assert.Equal(PlayerSystem.MaxCollectables, match.Players.Collectables.Count);
        Assert.False(match.Players.Collectables.ContainsKey(1));
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(100f, false)]
    public void HealthPack_IsTakenOnlyBelowItsLimit(float health, bool taken)
    {
        using var match = new MatchHost();
        // Spawned five units away, so that the later move is what brings the character onto the
        // pack, with the health already set.
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, new Vector3(0, 0, -5));
        spawn.Health = health;
        match.Deliver(spawn);
        match.Deliver(Pickup(8, 1, Vector3.Zero));
        match.Frame();

        match.Players.LocalPlayer!.SetPosition(Vector3.Zero);
        match.Frames(2);

        Assert.Equal(taken ? [new PickUpCollectable { ID = 8 }] : [], match.SentOf<PickUpCollectable>());
        // A refused pack must still be listed and unmarked. A taken one may be either gone from
        // the list or still there and marked as collected.
        Assert.Equal(!taken, match.Players.Collectables.ContainsKey(8) && !match.Players.Collectables[8].HasBeenCollected);
    }

    [Fact]
    public void TakenLocally_IsNotTakenAgainWhenTheServerRemovesIt()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 0, -5));
        match.Deliver(Pickup(8, 1, Vector3.Zero));
        // The damage brings the health below the pack's limit; at full health the pack would stay
        // where it lies.
        match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, Delta = -50 });
        match.Frame();
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        // Counted before the server's removal arrives, so that the one burst is known to come from
        // the local taking. The count after the removal must still be one.
        int bursts = match.Scene.FindComponents<ShardBurst>().Count;

        match.Deliver(new RemoveCollectable { ID = 8 });
        match.Frame();

        Assert.Equal(1, bursts);
        Assert.Single(match.Scene.FindComponents<ShardBurst>());
        Assert.Empty(match.Players.Collectables);
    }

    [Fact]
    public void NewWeaponWithEverySlotFull_IsOfferedUntilTheCharacterWalksOff()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, new Vector3(0, 0, -5));
        // Weapons and Ammos run in parallel: weapon 1 has 60 rounds, weapon 2 has 10 and weapon 3
        // has 150.
        spawn.Weapons = [1, 2, 3];
        spawn.Ammos = [60, 10, 150];
        match.Deliver(spawn);
        LocalPlayer local = match.Players.LocalPlayer!;
        var offers = new List<string?>();
        Action<Data.Rows.CollectableRow?> onOffer = row => offers.Add(row?.IDText);
        // The event is static, so the handler is taken off in the finally block; otherwise it
        // would go on receiving offers from later tests.
        LocalPlayer.OnPendingCollectable += onOffer;
        try
        {
            match.Deliver(Pickup(8, 14, Vector3.Zero)); // a longwire crate: not held, no slot free
            match.Deliver(Pickup(9, 14, new Vector3(10, 0, 0)));
            match.Frame();
            local.SetPosition(Vector3.Zero);
            match.Frames(2);
            Assert.Same(match.Players.Collectables[8], local.PendingCollectable);

            local.SetPosition(new Vector3(0, 0, 5));
            match.Frames(2);
            Assert.Null(local.PendingCollectable);

            local.SetPosition(new Vector3(10, 0, 0));
            match.Frames(2);
            // Accepts the offer of crate 9, and the 2 travels on as ReplaceWeapon in the request.
            local.CollectPending(2);
        }
        finally
        {
            LocalPlayer.OnPendingCollectable -= onOffer;
        }

        // One entry for each change: onto crate 8, off it, onto crate 9, and cleared once that is
        // collected. Walking off crate 8 sends no request, so the only one is for crate 9.
        Assert.Equal(["crate_longwire", null, "crate_longwire", null], offers);
        Assert.Equal([new PickUpCollectable { ID = 9, ReplaceWeapon = 2 }], match.SentOf<PickUpCollectable>());
    }

    [Theory]
    [InlineData(new[] { 1 }, 11, true)]          // crate for a held weapon, slots free
    [InlineData(new[] { 2 }, 11, true)]          // crate for a weapon not held, slots free
    [InlineData(new[] { 1, 2, 3 }, 11, true)]    // all slots full, but the weapon is held
    [InlineData(new[] { 2, 3, 4 }, 11, false)]   // all slots full and the weapon is new
    public void AutoCollect_UnlessANewWeaponNeedsASlot(int[] held, int type, bool auto)
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, Vector3.Zero);
        spawn.Weapons = [.. held];
        // One round for each held weapon keeps the ammunition under the crate's limit, so
        // CanCollect holds in every case and only the slots decide the outcome.
        spawn.Ammos = [.. held.Select(_ => 1)];
        match.Deliver(spawn);

        var row = Array.Find(Data.GameData.Collectables, r => r.ID == type)!;
        LocalPlayer local = match.Players.LocalPlayer!;

        // The character is asked directly about the row; no pickup is laid, so no contact or frame
        // is involved.
        Assert.Equal(auto, local.ShouldAutoCollect(row));
        Assert.True(local.CanCollect(row), "one round is below every crate's limit");
    }

    /// <summary>
    /// Two crates of new weapons side by side, overlapping where the character stands between them, every slot full:
    /// stepping off one of them leaves the other on offer.
    /// </summary>
    [Fact]
    public void LeavingAPickup_WithdrawsOnlyItsOwnOffer_AnOverlappingOneStaysOnOffer()
    {
        using var match = new MatchHost();
        LocalPlayer local = FullHands(match);
        match.Deliver(Pickup(8, 14, new Vector3(-0.6f, 0, 0)));  // longwire
        match.Deliver(Pickup(9, 15, new Vector3(0.6f, 0, 0)));   // ember
        match.Frame();
        Collectable west = match.Players.Collectables[8], east = match.Players.Collectables[9];

        // 0.6 from the western crate and 1.8 from the eastern one, so only the western is touched.
        // At the origin both are 0.6 away, and the one entered last takes over the offer.
        local.SetPosition(new Vector3(-1.2f, 0, 0));
        match.Frames(2);
        Assert.Same(west, local.PendingCollectable);
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        Assert.Same(east, local.PendingCollectable);

        local.SetPosition(new Vector3(1.2f, 0, 0));    // off the western crate only
        match.Frames(2);
        Assert.Same(east, local.PendingCollectable);

        // This jump takes the eastern crate from 0.6 to 1.8 away and the western from 1.8 to 0.6,
        // so one is left and the other entered in the same move. The offer must end on the western
        // crate whichever contact is handled first.
        local.SetPosition(new Vector3(-1.2f, 0, 0));   // off the eastern one, still on the western
        match.Frames(2);
        Assert.Same(west, local.PendingCollectable);

        local.SetPosition(new Vector3(-4f, 0, 0));
        match.Frames(2);
        Assert.Null(local.PendingCollectable);
    }

    [Fact]
    public void APickupTheServerRefuses_AppearsAgainFromWhatItSendsBack()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 0, -5));
        match.Deliver(Pickup(8, 11, Vector3.Zero));
        match.Frame();
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        // The taken pickup is only marked and stays listed under its ID until the server answers.
        Assert.True(match.Players.Collectables[8].HasBeenCollected);
        // The character steps away first; standing on the spot, it could take the returned pickup
        // again at once and hide the result.
        local.SetPosition(new Vector3(0, 0, -5));
        match.Frames(2);

        match.Deliver(Pickup(8, 11, Vector3.Zero));
        match.Frame();

        // Looked up afresh, since the pickup under this ID may be a new object. The scene must
        // then hold just one, with no marked leftover beside it.
        Collectable back = match.Players.Collectables[8];
        Assert.False(back.HasBeenCollected);
        Assert.False(back.IsDestroyed);
        Assert.Single(match.Scene.FindComponents<Collectable>());
    }

    [Fact]
    public void ATakenPickup_ComesBackWhenTheServerSpawnsItAgain()
    {
        using var match = new MatchHost();
        match.Deliver(Pickup(8, 1, new Vector3(3, 0, 3)));
        match.Deliver(new RemoveCollectable { ID = 8 });
        match.Frame();
        Assert.Empty(match.Scene.FindComponents<Collectable>());

        match.Deliver(Pickup(8, 1, new Vector3(3, 0, 3)));
        match.Frame();

        Collectable back = Assert.Single(match.Scene.FindComponents<Collectable>());
        Assert.Equal(new Vector3(3, 0, 3), back.Transform.Position);
        // The scene and the list by ID must agree on the same object, or a later removal by ID
        // would miss the one on show.
        Assert.Same(back, match.Players.Collectables[8]);
    }

    /// <summary>The local character, holding three weapons: every slot full.</summary>
    private static LocalPlayer FullHands(MatchHost match)
    {
        // Eight units back from the origin, clear of the crates, so that no offer is made before
        // the test moves the character.
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, new Vector3(0, 0, -8));
        spawn.Weapons = [1, 2, 3];
        spawn.Ammos = [60, 10, 150];
        match.Deliver(spawn);
        match.Frame();
        return match.Players.LocalPlayer!;
    }

    /// <summary>
    /// The type selects the row in the game data: in these tests 1 is a health pack, 11 the carbine
    /// crate, 14 longwire and 15 ember. The position is copied into the protocol's own vector type.
    /// </summary>
    private static SpawnCollectable Pickup(int id, int type, Vector3 position) =>
        new() { ID = id, TypeID = type, Position = new Protocol.Vector3(position.X, position.Y, position.Z) };
}
