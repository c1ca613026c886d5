namespace Drevik.Server.Combat;

/// <summary>Damage a shot of the server's did: to whom, how much, whether to the head.</summary>
public readonly record struct ServerHit(ShotRecord Shot, int Shooter, int Victim, int Damage, bool Head);
