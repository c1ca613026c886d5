using System.Numerics;
using Drevik.Net;

namespace Drevik.Server.Match;

/// <summary>A team's flag in capture-the-flag as the server keeps it: at home, carried, or lying where its carrier fell.</summary>
public sealed class TeamFlag(int team, Vector3 home)
{
    /// <summary>How close feet come to touch a flag, as a client judges its own character.</summary>
    public const float TouchRadius = 1.1f;
    public const float TouchBelow = 0.5f;
    public const float TouchHeight = 2.2f;

    public enum FlagState
    {
        Home,
        Carried,
        Dropped,
    }

    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; } = team;

    /// <summary>The floor point of the team's flag stand.</summary>
    public Vector3 Home { get; } = home;

    public FlagState State { get; private set; }

    /// <summary>Where it stands or lies; while carried, where it was taken.</summary>
    public Vector3 Position { get; private set; } = home;

    /// <summary>The carrying player while carried.</summary>
    public int? Carrier { get; private set; }

    /// <summary>When it was dropped, while it lies in the field.</summary>
    public NanoTime DroppedAt { get; private set; }

    public bool IsHome => State == FlagState.Home;

    public void GoHome()
    {
        State = FlagState.Home;
        Position = Home;
        Carrier = null;
    }

    public void TakenBy(int player)
    {
        State = FlagState.Carried;
        Carrier = player;
    }

    public void Drop(Vector3 position, NanoTime now)
    {
        State = FlagState.Dropped;
        Position = position;
        Carrier = null;
        DroppedAt = now;
    }

    /// <summary>Whether feet at <paramref name="feet"/> touch it, with <paramref name="slack"/> more room every way.</summary>
    public bool Touches(Vector3 feet, float slack = 0f)
    {
        Vector3 offset = feet - Position;
        float reach = TouchRadius + slack;
        return State != FlagState.Carried && offset.Y > -TouchBelow - slack && offset.Y < TouchHeight + slack
            && offset.X * offset.X + offset.Z * offset.Z < reach * reach;
    }
}
