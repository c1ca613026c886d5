namespace Drevik.Net;

/// <summary>How a field of a contract is read off the wire, as the standard encoding defines it.</summary>
internal enum ProtoFieldKind
{
    /// <summary>A type the schema does not look into: its field is passed on as it came.</summary>
    Opaque,

    /// <summary>int32 and enums: a varint of which the low 32 bits count, read as signed.</summary>
    Int32,

    /// <summary>uint32: a varint of which the low 32 bits count.</summary>
    UInt32,

    /// <summary>sint32: a varint of which the low 32 bits count, zigzag encoded.</summary>
    ZigZag32,

    /// <summary>int64, uint64 and sint64: a varint taken whole.</summary>
    Varint64,

    /// <summary>bool: a varint, true for anything but zero.</summary>
    Bool,

    /// <summary>float and fixed32: four bytes.</summary>
    Fixed32,

    /// <summary>double and fixed64: eight bytes.</summary>
    Fixed64,

    /// <summary>string: length-delimited UTF-8.</summary>
    Text,

    /// <summary>bytes: length-delimited.</summary>
    Bytes,

    /// <summary>A nested contract: length-delimited, read with its own schema.</summary>
    Message,
}
