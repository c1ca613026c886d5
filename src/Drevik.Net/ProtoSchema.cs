/*
 * Turns a protobuf-net contract type into a lookup from field number to how that field is encoded.
 * A caller asks For for a type's schema, then TryGetField for each number. Find walks the model's
 * members, has KindOf classify each and calls itself for nested contracts. Finished schemas sit in
 * a static cache that is read without the lock; building takes it.
 */
using System.Collections.Concurrent;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Drevik.Net;

/// <summary>
/// The fields of one contract as the wire sees them: number, kind, whether repeated, and for a nested
/// contract its own schema. Read once per type from protobuf-net's model.
/// </summary>
internal sealed class ProtoSchema
{
    private static readonly ConcurrentDictionary<Type, ProtoSchema> s_schemas = new();
    private static readonly Lock s_building = new();

    private readonly Dictionary<int, ProtoSchemaField> m_fields = [];

    private ProtoSchema()
    {
    }

    /// <summary>
    /// Nothing is published until the outermost Find returns, so a reader outside the lock cannot
    /// meet a half-built schema. If building throws, the cache stays as it was.
    /// </summary>
    public static ProtoSchema For(Type type)
    {
        if (s_schemas.TryGetValue(type, out ProtoSchema? schema))
        {
            return schema;
        }

        lock (s_building)
        {
            var building = new Dictionary<Type, ProtoSchema>();
            schema = Find(type, building);
            foreach ((Type built, ProtoSchema complete) in building)
            {
                s_schemas.TryAdd(built, complete);
            }

            return schema;
        }
    }

    /// <summary>
    /// An unknown number gives false and a default field, whose kind is Opaque.
    /// </summary>
    public bool TryGetField(int number, out ProtoSchemaField field) => m_fields.TryGetValue(number, out field);

    /// <summary>A published schema, or one built now; <paramref name="building"/> holds those not yet published.</summary>
    /// <remarks>A contract that nests itself finds its own schema there, half built.</remarks>
    private static ProtoSchema Find(Type type, Dictionary<Type, ProtoSchema> building)
    {
        // The cache is checked again because another thread may have published the type while this
        // one waited for the lock.
        if (s_schemas.TryGetValue(type, out ProtoSchema? schema) || building.TryGetValue(type, out schema))
        {
            return schema;
        }

        schema = new ProtoSchema();
        // Registered before its members are read; otherwise a contract that nests itself would
        // recurse without end.
        building[type] = schema;
        foreach (ValueMember member in RuntimeTypeModel.Default[type].GetFields())
        {
            // An int[] becomes a repeated Int32, but a byte[] is one Bytes value, even if the
            // model reports an item type for it.
            bool repeated = member.ItemType is not null && !IsBytes(member.MemberType);
            Type declared = repeated ? member.ItemType! : member.MemberType;
            Type valueType = Nullable.GetUnderlyingType(declared) ?? declared;
            ProtoFieldKind kind = KindOf(valueType, member.DataFormat);
            ProtoSchema? nested = kind == ProtoFieldKind.Message ? Find(valueType, building) : null;
            schema.m_fields[member.FieldNumber] = new ProtoSchemaField(kind, repeated, nested);
        }

        return schema;
    }

    private static ProtoFieldKind KindOf(Type type, DataFormat format)
    {
        // Must come before the switch: GetTypeCode reports an enum's underlying type, so one based
        // on byte would come out as UInt32.
        if (type.IsEnum)
        {
            return ProtoFieldKind.Int32;
        }

        // Inheritance is ignored for the contract attribute, so a class that merely derives from a
        // contract is Opaque.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 or TypeCode.Int16 or TypeCode.SByte => format switch
            {
                DataFormat.ZigZag => ProtoFieldKind.ZigZag32,
                DataFormat.FixedSize => ProtoFieldKind.Fixed32,
                _ => ProtoFieldKind.Int32,
            },
            TypeCode.UInt32 or TypeCode.UInt16 or TypeCode.Byte or TypeCode.Char =>
                format == DataFormat.FixedSize ? ProtoFieldKind.Fixed32 : ProtoFieldKind.UInt32,
            TypeCode.Int64 or TypeCode.UInt64 =>
                format == DataFormat.FixedSize ? ProtoFieldKind.Fixed64 : ProtoFieldKind.Varint64,
            TypeCode.Boolean => ProtoFieldKind.Bool,
            TypeCode.Single => ProtoFieldKind.Fixed32,
            TypeCode.Double => ProtoFieldKind.Fixed64,
            TypeCode.String => ProtoFieldKind.Text,
            _ when IsBytes(type) => ProtoFieldKind.Bytes,
            _ when Attribute.IsDefined(type, typeof(ProtoContractAttribute), inherit: false) => ProtoFieldKind.Message,
            _ => ProtoFieldKind.Opaque,
        };
    }

    private static bool IsBytes(Type type) =>
        type == typeof(byte[]) || type == typeof(ReadOnlyMemory<byte>) || type == typeof(Memory<byte>);
}
