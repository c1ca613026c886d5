using System.Numerics;
using Drevik.Net;
using Drevik.Server.Bots;
using Drevik.Server.Combat;
using Drevik.Server.Instances;

namespace Drevik.Server.Match;

/// <summary>One participant of a match: side, character, health, scores. Kept while the player is away.</summary>
public sealed class MatchPlayer(InstanceMember member, int team, byte characterID)
{
    public InstanceMember Member { get; internal set; } = member;

    public int UserID => Member.UserID;

    public int Team { get; internal set; } = team;

    /// <summary>The one-byte id movement updates carry; fixed for the whole match.</summary>
    public byte CharacterID { get; } = characterID;

    /// <summary>In the instance now (not dropped out).</summary>
    public bool Present { get; internal set; }

    public bool Alive { get; internal set; }

    public float Health { get; internal set; }

    /// <summary>Feet position from the last movement update.</summary>
    public Vector3 Position { get; internal set; }

    public float Yaw { get; internal set; }

    public float Pitch { get; internal set; }

    /// <summary>What the server believes of a client's movement since its last accepted sample.</summary>
    public MovementTrack Movement { get; } = new();

    /// <summary>Where the character was lately, for hits reported against where a shooter saw it.</summary>
    public PoseHistory Poses { get; } = new();

    /// <summary>The match checks hits against where the shooter saw the victim, so the poses are kept.</summary>
    internal bool KeepsPoses { get; init; } = true;

    /// <summary>Keeps a pose, when poses are kept.</summary>
    internal void Posed(Pose pose)
    {
        if (KeepsPoses)
        {
            Poses.Record(pose);
        }
    }

    public NanoTime RespawnAt { get; internal set; }

    public NanoTime InvulnerableUntil { get; internal set; }

    /// <summary>Who last hurt this player and when: a fall soon after counts as their kill.</summary>
    public (int UserID, NanoTime At, int? Weapon)? LastHurt { get; internal set; }

    /// <summary>Who has shot this character since it spawned: the only ones a peaceful practice bot fights.</summary>
    public HashSet<int> FiredAtBy { get; } = [];

    public long Score { get; internal set; }

    public long Kills { get; internal set; }

    public long Deaths { get; internal set; }

    /// <summary>Enemy flags brought home.</summary>
    public long Captures { get; internal set; }

    /// <summary>Health taken off others and off this player by others, while the match scored.</summary>
    public float DamageDealt { get; internal set; }

    public float DamageTaken { get; internal set; }

    /// <summary>Metres between accepted movement samples, and of those the ones a hook reeled in.</summary>
    public float MoveDistance { get; internal set; }

    public float ReelingDistance { get; internal set; }

    /// <summary>A bot's body, or null for a client.</summary>
    public BotBody? Body { get; internal set; }

    public BotBrain? Brain { get; internal set; }

    /// <summary>A bot plays the character of this player, who dropped out, until it comes back.</summary>
    public bool IsHeld => !Present && Brain is not null;

    /// <summary>Someone plays the character: the player, or a bot holding its seat.</summary>
    public bool Plays => Present || IsHeld;
}
