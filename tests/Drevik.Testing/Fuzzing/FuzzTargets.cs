using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Drevik.Data.Csv;
using Drevik.Data.Download;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server;
using ProtoBuf;

namespace Drevik.Testing.Fuzzing;

/// <summary>The parsers outside input reaches, each with a corpus of valid inputs built here.</summary>
public static class FuzzTargets
{
    private static readonly Lazy<Codec> s_codec = new(() => new Codec());

    /// <param name="folder">Where the targets that read files write their inputs.</param>
    public static IReadOnlyList<FuzzTarget> All(TempFolder folder) =>
        [MessageBody, LargePacketPieces, Movement, CsvTable, Manifest, ServerSettingsFile(folder)];

    public static FuzzTarget? Find(string name, TempFolder folder) =>
        All(folder).FirstOrDefault(target => target.Name == name);

    /// <summary>
    /// A framed message as the codec's receive reads it: opcode, high byte first, then the body through the
    /// registered entry. Every catalogue message is in the corpus with each field set.
    /// </summary>
    public static FuzzTarget MessageBody => new(
        "codec",
        s_codec.Value.Corpus,
        input =>
        {
            if (input.Length >= sizeof(ushort)
                && s_codec.Value.FindParser(BinaryPrimitives.ReadUInt16BigEndian(input)) is { } entry)
            {
                entry.Deserialize(input.AsSpan(sizeof(ushort)));
            }
        },
        // A movement record shorter than its 15 bytes is refused by its own reader, naming its source.
        e => e is InvalidDataException or ProtoException or ArgumentOutOfRangeException { ParamName: "source" },
        size => 64 * 1024 + 256L * size);

    /// <summary>
    /// The pieces of one large message reassembled on a fresh channel: each piece a length of two bytes, high
    /// byte first, then its body. A first piece may reserve the largest buffer whatever its own size.
    /// </summary>
    public static FuzzTarget LargePacketPieces => new(
        "large-packet",
        s_codec.Value.LargePacketCorpus,
        input => s_codec.Value.Reassemble(input),
        e => e is InvalidDataException or ProtoException or ArgumentOutOfRangeException { ParamName: "source" },
        size => UDPBase.LargePacketMaxSize + 64 * 1024 + 256L * size);

    /// <summary>One movement update and a bundle of them, read from the same body.</summary>
    public static FuzzTarget Movement => new(
        "movement",
        [Record(1), [.. Record(2), .. Record(3), .. Record(200)], []],
        input =>
        {
            PhysUpdateBundle.Read(input);
            PhysUpdate.Read(input);
        },
        e => e is ArgumentOutOfRangeException,
        // The first refusal thrown in a process also loads its message text: some kilobytes once.
        size => 16 * 1024 + 4L * size);

    /// <summary>A table read with each of the reader's options.</summary>
    public static FuzzTarget CsvTable => new(
        "csv",
        [
            Encoding.UTF8.GetBytes("id,name,damage\n1,Rail,90\n2,\"Ham, mer\",45\r\n"),
            Encoding.UTF8.GetBytes("\"a \"\"quoted\"\" cell\",x\n\n,\n"),
            Encoding.UTF8.GetBytes(" one , two \n three,four "),
        ],
        input =>
        {
            string text = Encoding.UTF8.GetString(input);
            foreach (CSV.Options options in Enum.GetValues<CSV.Options>())
            {
                CSV.Parse(text, options);
            }

            CSV.Parse(text, CSV.Options.Trim | CSV.Options.PreserveEmptyRows);
        },
        _ => false,
        size => 64 * 1024 + 512L * size);

    /// <summary>A downloaded data set's manifest, read and checked against the files it must list.</summary>
    public static FuzzTarget Manifest => new(
        "manifest",
        [
            Encoding.UTF8.GetBytes(new GameDataManifest
            {
                Timestamp = 20270104103000,
                Files = { ["weapons.csv"] = new string('a', 64), ["arenas.csv"] = new string('0', 64) },
            }.Save()),
            Encoding.UTF8.GetBytes("{\"Timestamp\":1,\"Files\":{}}"),
        ],
        input => GameDataManifest.Load(Encoding.UTF8.GetString(input)).Problem(["weapons.csv", "arenas.csv"]),
        e => e is JsonException,
        size => 64 * 1024 + 64L * size);

    /// <summary>The server's settings file, written to <paramref name="folder"/> and loaded from there.</summary>
    public static FuzzTarget ServerSettingsFile(TempFolder folder)
    {
        string path = folder.File("server.json");
        ServerSettings.Load(path);
        byte[] defaults = File.ReadAllBytes(path);
        return new FuzzTarget(
            "server-settings",
            [
                defaults,
                Encoding.UTF8.GetBytes("{\n  // local test\n  \"GamePort\": 0,\n  \"Debug\": true,\n  \"Bots\": {},\n}"),
            ],
            input =>
            {
                File.WriteAllBytes(path, input);
                ServerSettings.Load(path);
            },
            e => e is InvalidDataException,
            size => 256 * 1024 + 64L * size);
    }

    private static byte[] Record(byte id)
    {
        var bytes = new byte[PhysUpdate.SizeSerialized];
        new PhysUpdate { ID = id, Timestamp = 123456, X = 1.5f, Y = -20f, Z = 300f, RotY = 90f, RotX = -45f }.Write(bytes);
        return bytes;
    }

    /// <summary>The message catalogue, and one framed message of each of its types with every field set.</summary>
    private sealed class Codec : UDPBase
    {
        public Codec()
            : base(null)
        {
            Corpus = [.. MessageCatalogue.Register(this).Select(Framed)];
            LargePacketCorpus = [.. Corpus.Where(framed => framed.Length >= 6).Take(8).Select(Pieces)];
        }

        public IReadOnlyList<byte[]> Corpus { get; }

        public IReadOnlyList<byte[]> LargePacketCorpus { get; }

        public void Reassemble(byte[] input)
        {
            var channel = new UnreliableChannel(Channel.Type.Reliable, SystemClock.Instance);
            ParserEntry entry = FindParser(typeof(LargePacket))!;
            int at = 0;
            while (at + sizeof(ushort) <= input.Length)
            {
                int length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(input.AsSpan(at)), input.Length - at - sizeof(ushort));
                ReceiveLargePacket(1, channel, Channel.Type.Reliable, input.AsSpan(at + sizeof(ushort), length), entry);
                at += sizeof(ushort) + length;
            }
        }

        /// <summary>A framed message cut in three pieces, each with its length in front.</summary>
        private byte[] Pieces(byte[] framed, int id)
        {
            ParserEntry entry = FindParser(typeof(LargePacket))!;
            var sink = new ArrayBufferWriter<byte>();
            int third = framed.Length / 3;
            foreach ((int offset, int length) in new[] { (0, third), (third, third), (2 * third, framed.Length - 2 * third) })
            {
                var body = new ArrayBufferWriter<byte>();
                entry.Serialize(body, new LargePacket
                {
                    MessageID = (ulong)id + 1,
                    TotalSize = framed.Length,
                    Offset = offset,
                    Payload = framed.AsMemory(offset, length),
                });
                BinaryPrimitives.WriteUInt16BigEndian(sink.GetSpan(sizeof(ushort)), (ushort)body.WrittenCount);
                sink.Advance(sizeof(ushort));
                sink.Write(body.WrittenSpan);
            }

            return sink.WrittenSpan.ToArray();
        }

        private byte[] Framed(ParserEntry entry)
        {
            var sink = new ArrayBufferWriter<byte>();
            SerializeOpcode(sink, entry.Opcode);
            entry.Serialize(sink, Filled(entry.Type, depth: 0) ?? throw new InvalidOperationException($"{entry.Type} has no default"));
            return sink.WrittenSpan.ToArray();
        }

        /// <summary>A value of <paramref name="type"/> with each settable property given a value not its default.</summary>
        private static object? Filled(Type type, int depth)
        {
            if (Nullable.GetUnderlyingType(type) is { } underlying)
            {
                return Filled(underlying, depth);
            }

            if (type.IsEnum)
            {
                Array values = Enum.GetValues(type);
                return values.GetValue(values.Length - 1);
            }

            object? simple = Type.GetTypeCode(type) switch
            {
                TypeCode.Boolean => true,
                TypeCode.Byte => (byte)9,
                TypeCode.SByte => (sbyte)-3,
                TypeCode.Int16 => (short)-300,
                TypeCode.UInt16 => (ushort)40000,
                TypeCode.Int32 => -70000,
                TypeCode.UInt32 => 3000000000u,
                TypeCode.Int64 => -5000000000L,
                TypeCode.UInt64 => 9000000000UL,
                TypeCode.Single => 1.5f,
                TypeCode.Double => -2.25,
                TypeCode.String => "név",
                _ => null,
            };
            if (simple is not null || depth > 3)
            {
                return simple;
            }

            if (type == typeof(byte[]))
            {
                return new byte[] { 1, 2, 3 };
            }

            if (type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type)))
            {
                Type elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (Filled(elementType, depth + 1) is not { } element)
                {
                    return null;
                }

                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
                list.Add(element);
                list.Add(Filled(elementType, depth + 1));
                if (!type.IsArray)
                {
                    return list;
                }

                Array array = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(array, 0);
                return array;
            }

            if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            {
                return null;
            }

            object value = Activator.CreateInstance(type)!;
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.CanWrite && property.GetIndexParameters().Length == 0
                    && Filled(property.PropertyType, depth + 1) is { } field)
                {
                    property.SetValue(value, field);
                }
            }

            return value;
        }
    }
}
