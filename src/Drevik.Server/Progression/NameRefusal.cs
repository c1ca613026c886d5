using Drevik.Protocol.Progression;

namespace Drevik.Server.Progression;

/// <summary>Why a name was refused: the rule, and the banned word or refused character it was found by.</summary>
[GenerateSerializer, Immutable]
public sealed record NameRefusal(
    [property: Id(0)] NameChangeRejected.RejectionReason Reason, [property: Id(1)] string BannedWord, [property: Id(2)] int? Character);
