using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Client.Match;

/// <summary>Another player's character, placed every frame by its <see cref="PlayerPredictor"/>.</summary>
public sealed class RemotePlayer : Player
{
    /// <summary>End of the spawn protection the server grants; shown, not enforced, here.</summary>
    public NanoTime InvulnerableUntil { get; private set; }

    public bool IsInvulnerable => Services.Session.ServerTime < InvulnerableUntil;

    public override void Initialize(SpawnCharacter message)
    {
        base.Initialize(message);
        if (message.InvulnerableUntil is { } until)
            InvulnerableUntil = NanoTime.FromTicks(until);
    }

    protected override void Update() => CharacterConfig?.ShowShield(IsInvulnerable);
}
