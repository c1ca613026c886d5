/*
 * Routes the session's match messages into the player registry: Start calls ListenToMessages,
 * which ties each message type to one handler, and OnDestroyed takes the listeners away again.
 * Most handlers look the character up in m_players by player ID and hand the payload on; without a
 * spawned character the message is dropped. Shots and hook shots are converted to engine types and
 * checked by WireValues before the character gets them. Names and the online set are kept apart
 * from the characters, so joins, leaves and kill lines work for players who are not spawned.
 */
using Drevik.Client.Match.Weapons;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Texts;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

public sealed partial class PlayerSystem
{
    /// <summary>
    /// Start calls this after it has created the collectables root, found the capture points and
    /// initialised the game modes, so the flag and pickup handlers find those in place when the
    /// first message arrives.
    /// </summary>
    private void ListenToMessages()
    {
        Services.Session.Listen<PlayerJoined>(OnPlayerJoined);
        Services.Session.Listen<PlayerInfo>(OnPlayerInfo);
        Services.Session.Listen<PlayerLeft>(OnPlayerLeft);
        Services.Session.Listen<RespawnDelay>(OnRespawnDelay);
        Services.Session.Listen<SpawnCharacter>(Spawn);
        Services.Session.Listen<DespawnCharacter>(OnDespawnCharacter);
        Services.Session.Listen<PhysUpdate>(OnPhysUpdate);
        Services.Session.Listen<PhysUpdateBundle>(OnPhysUpdateBundle);
        Services.Session.Listen<HealthChange>(OnHealthChange);
        Services.Session.Listen<KillMessage>(OnKillMessage);
        Services.Session.Listen<CollectWeapon>(OnCollectWeapon);
        Services.Session.Listen<SelectWeapon>(OnSelectWeapon);
        Services.Session.Listen<DropWeapon>(OnDropWeapon);
        Services.Session.Listen<ChangeAmmo>(OnChangeAmmo);
        Services.Session.Listen<SpawnFlag>(OnSpawnFlagMessage);
        Services.Session.Listen<FlagPickedUp>(OnFlagPickedUpMessage);
        Services.Session.Listen<PlayerScored>(OnPlayerScored);
        Services.Session.Listen<CollectableState>(OnCollectableState);
        Services.Session.Listen<SpawnCollectable>(OnSpawnCollectable);
        Services.Session.Listen<RemoveCollectable>(OnRemoveCollectable);
        Services.Session.Listen<Shoot>(OnShoot);
        Services.Session.Listen<ShootHook>(OnShootHook);
        Services.Session.Listen<DisengageHook>(OnDisengageHook);
    }

    private void OnPlayerJoined(PlayerJoined message)
    {
        // The limit applies to new IDs only: a repeated join of a known player passes even when
        // the set is full. An ID refused here enters neither set, so it gets no join line later
        // either.
        if (!m_playersOnline.Contains(message.ID) && m_playersOnline.Count >= MaxKnownPlayers)
        {
            RefusedInput.Warn($"Not keeping player {message.ID} online: {MaxKnownPlayers} are already");
            return;
        }
        m_playersOnline.Add(message.ID);
        // The line is not shown yet: Spawn takes the ID out again and announces the player then,
        // when the spawn message supplies the name and the character its team. The local player is
        // not announced to itself.
        if (message.ID != Services.Session.ClientID)
            m_needsJoinAnnouncement.Add(message.ID);
    }

    private void OnPlayerInfo(PlayerInfo message) => KeepName(message.UserID, message.PlayerName);

    private void OnPlayerLeft(PlayerLeft message)
    {
        // Only the online set changes here. The character stays until a DespawnCharacter message
        // removes it, and the stored name stays too, so the line below can still name the player.
        m_playersOnline.Remove(message.ID);
        if (!MatchSystem.IsPlayingMatch)
        {
            CombatMessages.Show(CombatMessages.Team(GetPlayerName(message.ID), Services.TeamOf(message.ID)),
                CombatMessages.Plain(" left"));
        }
    }

    /// <summary>
    /// No character is looked up, since the dead player's may already be removed; listeners get the
    /// ID and compare it themselves.
    /// </summary>
    private void OnRespawnDelay(RespawnDelay message) =>
        OnRespawnTimer?.Invoke(message.PlayerID, NanoTime.FromTicks(message.RespawnTime), NanoTime.FromTicks(message.TotalDelay));

    private void OnDespawnCharacter(DespawnCharacter message) => Remove(message.ID, message.Reason);

    /// <summary>
    /// Samples name the character by its one-byte character ID. One of the local character is the server's
    /// correction: it is simulated here, and only put back where the server last believed it.
    /// </summary>
    private void OnPhysUpdate(PhysUpdate sample)
    {
        // m_players is keyed by player ID while a sample carries the character ID, hence the
        // search. It ends at the first match, and a sample that matches no character is ignored.
        foreach (Player player in m_players.Values)
        {
            if (player.CharacterID != sample.ID)
                continue;
            // A remote character's predictor gets the whole sample; for the local one only the
            // position is used, and only if it passes IsPlace.
            if (player.ID != Services.Session.ClientID)
                player.GetComponent<PlayerPredictor>()?.PhysUpdate(sample);
            else if (player is LocalPlayer local && WireValues.IsPlace(sample.Position()))
                local.Correct(sample.Position());
            return;
        }
    }

    private void OnPhysUpdateBundle(PhysUpdateBundle bundle)
    {
        // Samples are applied in bundle order, so with two for one character the later entry is
        // applied last.
        foreach (PhysUpdate sample in bundle.Updates)
            OnPhysUpdate(sample);
    }

    private void OnHealthChange(HealthChange message)
    {
        if (!m_players.TryGetValue(message.TargetPlayer, out Player? player))
            return;
        // A negated change still goes through every step below, but as 0: a Delta of 20 with
        // Negated set reaches the character and the listeners as 0.
        float change = message.Negated == true ? 0f : message.Delta;
        // The character takes the change first, because the event passes player.Health as the
        // health after it.
        player.OnHealth(change);
        OnHealth?.Invoke(player, player.Health, change);
        HitFeedback.HealthChanged(message, ObservedPlayerID);
    }

    private void OnKillMessage(KillMessage message)
    {
        var pieces = new List<CombatLine.Piece>();
        // Without a Perp the line holds the victim alone. With one it reads killer, weapon in
        // brackets, victim, or has a cross in the middle when the weapon has no name.
        if (message.Perp is { } perp)
        {
            pieces.Add(CombatMessages.Team(GetPlayerName(perp), Services.TeamOf(perp)));
            string weapon = CombatMessages.WeaponName(message.Weapon);
            pieces.Add(CombatMessages.Plain(weapon.Length > 0 ? $"  [{weapon}]  " : "  \u2715  "));
        }
        pieces.Add(CombatMessages.Team(GetPlayerName(message.Victim), Services.TeamOf(message.Victim)));
        CombatMessages.Show([.. pieces]);
        HitFeedback.Killed(message, ObservedPlayerID);
    }

    private void OnCollectWeapon(CollectWeapon message)
    {
        if (m_players.TryGetValue(message.PlayerID, out Player? player))
            player.CollectWeapon(message.WeaponID, message.ReplacedWeaponID);
    }

    private void OnSelectWeapon(SelectWeapon message)
    {
        if (m_players.TryGetValue(message.PlayerID, out Player? player))
            player.SelectWeapon(message.WeaponID);
    }

    private void OnDropWeapon(DropWeapon message)
    {
        if (m_players.TryGetValue(message.PlayerID, out Player? player))
            player.DropWeapon(message.WeaponID);
    }

    private void OnChangeAmmo(ChangeAmmo message)
    {
        if (m_players.TryGetValue(message.PlayerID, out Player? player))
            player.UpdateAmmo(message.WeaponID, message.Ammo);
    }

    private void OnShoot(Shoot message)
    {
        if (!m_players.TryGetValue(message.PlayerID, out Player? player))
            return;
        System.Numerics.Vector3 position = message.Position.ToEngine(), direction = message.Direction.ToEngine();
        // One bad vector refuses the whole shot, so the character never fires from or along a
        // replaced value.
        if (!WireValues.IsPlace(position) || !WireValues.IsDirection(direction))
        {
            RefusedInput.Warn($"Refused a shot of player {message.PlayerID} from {position} along {direction}");
            return;
        }
        player.ShootWeapon(message.WeaponID, position, direction, NanoTime.FromTicks(message.Timestamp), message.AmmoRemaining);
    }

    private void OnShootHook(ShootHook message)
    {
        if (!m_players.TryGetValue(message.PlayerID, out Player? player))
            return;
        System.Numerics.Vector3 target = message.Target.ToEngine(), position = message.Position.ToEngine();
        System.Numerics.Quaternion rotation = message.Rotation.ToEngine();
        if (!WireValues.IsPlace(target) || !WireValues.IsPlace(position) || !WireValues.IsRotation(rotation))
        {
            RefusedInput.Warn($"Refused a hook shot of player {message.PlayerID} from {position} to {target}");
            return;
        }
        // Normalize divides by the length and would turn a zero quaternion into NaN, so it comes
        // after the IsRotation check. It evens out small errors in length: (0, 0, 0, 1.01) becomes
        // (0, 0, 0, 1).
        player.ShootHook(target, position, System.Numerics.Quaternion.Normalize(rotation));
    }

    private void OnDisengageHook(DisengageHook message)
    {
        if (m_players.TryGetValue(message.PlayerID, out Player? player))
            player.DisengageHook();
    }
}
