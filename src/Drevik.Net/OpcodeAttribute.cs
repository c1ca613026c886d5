namespace Drevik.Net;

/// <summary>Declares the 16-bit opcode under which a message type travels.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class OpcodeAttribute(ushort opcode) : Attribute
{
    public ushort Opcode { get; } = opcode;

    /// <summary>A development command or report; registration by scanning skips it.</summary>
    public bool Debug { get; set; }

    /// <summary>Carried for diagnostics; the transport does not read it.</summary>
    public bool NoPrint { get; set; }
}
