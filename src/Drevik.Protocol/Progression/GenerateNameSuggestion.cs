using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Asks for a name suggestion. Client to server.</summary>
[ProtoContract]
public sealed record GenerateNameSuggestion
{
}
