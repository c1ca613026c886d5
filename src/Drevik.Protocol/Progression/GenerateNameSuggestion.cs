using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Asks for a name suggestion. Client to server.</summary>
[ProtoContract]
[Opcode(66)]
public sealed record GenerateNameSuggestion
{
}
