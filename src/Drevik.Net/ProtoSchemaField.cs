namespace Drevik.Net;

/// <summary>One field of a <see cref="ProtoSchema"/>; <see cref="Nested"/> is set for a nested contract.</summary>
internal readonly record struct ProtoSchemaField(ProtoFieldKind Kind, bool Repeated, ProtoSchema? Nested)
{
    /// <summary>Repeated numbers may come packed into one length-delimited run, or one by one, or both.</summary>
    public bool Packable => Repeated && Kind is not (ProtoFieldKind.Text or ProtoFieldKind.Bytes
        or ProtoFieldKind.Message or ProtoFieldKind.Opaque);
}
