using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Drevik.Net;

public abstract partial class UDPBase
{
    private static readonly MethodInfo s_registerType =
        typeof(UDPBase).GetMethod(nameof(RegisterType), [typeof(ushort?)])!;

    /// <summary>Asked before any added factory, by every codec alike.</summary>
    private static readonly IParserFactory[] s_builtInFactories = [new ProtoBufParserFactory(), new CustomParserFactory()];

    /// <summary>
    /// What the built-in factories made, shared by every codec of the process: each new client registers the
    /// whole catalogue, and reading the attributes of every type anew made that the larger part of its setup.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, ushort Opcode), ParserEntry> s_builtInEntries = new();

    private static readonly ConcurrentDictionary<Type, ushort> s_declaredOpcodes = new();

    /// <summary>Appends a factory, asked after the built-in ones; factories are asked in the order they were added.</summary>
    public void RegisterParser<F>()
        where F : IParserFactory, new()
    {
        m_addedFactories.Add(new F());
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> under <paramref name="opcode"/>, or under its declared
    /// <see cref="OpcodeAttribute"/> when none is given. Registering the same type twice returns the first entry.
    /// </summary>
    /// <exception cref="InvalidOperationException">The opcode or the type is taken, or no factory handles the type.</exception>
    public ParserEntry RegisterType<T>(ushort? opcode = null)
    {
        ushort code = opcode ?? DeclaredOpcode(typeof(T));
        if (m_opcodeToParser.TryGetValue(code, out ParserEntry? existing))
        {
            if (existing.Type == typeof(T))
            {
                return existing;
            }

            throw new InvalidOperationException(
                $"Can not register opcode '{code}' for '{typeof(T)}' because it is already registered for '{existing.Type}'");
        }

        if (m_typeToParser.TryGetValue(typeof(T), out ParserEntry? other))
        {
            throw new InvalidOperationException(
                $"Can not register '{typeof(T)}' for opcode '{code}' because it is already registered for opcode '{other.Opcode}'");
        }

        ParserEntry entry = BuiltInEntry<T>(code)
            ?? AddedFactoryEntry<T>(code)
            ?? throw new InvalidOperationException($"Unable to find IParserFactory to register type {typeof(T)}");
        m_typeToParser.Add(typeof(T), entry);
        m_opcodeToParser.Add(code, entry);
        return entry;
    }

    /// <summary>Registers every type of every loaded assembly that declares an opcode and is not a debug message.</summary>
    public void RegisterTypesWithOpcode()
    {
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            RegisterTypesInAssembly(assembly);
        }
    }

    /// <summary>Registers every type of <paramref name="assembly"/> that declares an opcode and is not a debug message.</summary>
    public void RegisterTypesInAssembly(Assembly assembly)
    {
        foreach (Type type in LoadableTypes(assembly))
        {
            if (!type.ContainsGenericParameters
                && type.GetCustomAttribute<OpcodeAttribute>(inherit: false) is { Debug: false } attribute)
            {
                Invoke(s_registerType.MakeGenericMethod(type), attribute.Opcode);
            }
        }
    }

    /// <summary>The entry of a registered type, or null.</summary>
    public ParserEntry? FindParser(Type type) => m_typeToParser.GetValueOrDefault(type);

    /// <summary>The entry registered under an opcode, or null.</summary>
    public ParserEntry? FindParser(ushort opcode) => m_opcodeToParser.GetValueOrDefault(opcode);

    /// <summary>Appends the two opcode bytes, high byte first.</summary>
    public static void SerializeOpcode(IBufferWriter<byte> sink, ushort opcode)
    {
        BinaryPrimitives.WriteUInt16BigEndian(sink.GetSpan(sizeof(ushort)), opcode);
        sink.Advance(sizeof(ushort));
    }

    /// <summary>Appends the framed message: opcode, then body.</summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not registered.</exception>
    public void SerializePacket<T>(IBufferWriter<byte> sink, T message)
        where T : notnull
    {
        if (!m_typeToParser.TryGetValue(typeof(T), out ParserEntry? entry))
        {
            throw new InvalidOperationException($"Type {typeof(T)} is not registered");
        }

        SerializeOpcode(sink, entry.Opcode);
        entry.Serialize(sink, message);
    }

    private static ParserEntry? BuiltInEntry<T>(ushort opcode)
    {
        if (s_builtInEntries.TryGetValue((typeof(T), opcode), out ParserEntry? shared))
        {
            return shared;
        }

        foreach (IParserFactory factory in s_builtInFactories)
        {
            if (factory.CreateParser<T>(opcode) is { } entry)
            {
                return s_builtInEntries.GetOrAdd((typeof(T), opcode), entry);
            }
        }

        return null;
    }

    private ParserEntry? AddedFactoryEntry<T>(ushort opcode)
    {
        foreach (IParserFactory factory in m_addedFactories)
        {
            if (factory.CreateParser<T>(opcode) is { } entry)
            {
                return entry;
            }
        }

        return null;
    }

    private static ushort DeclaredOpcode(Type type)
    {
        if (s_declaredOpcodes.TryGetValue(type, out ushort opcode))
        {
            return opcode;
        }

        opcode = type.GetCustomAttribute<OpcodeAttribute>(inherit: false)?.Opcode
            ?? throw new InvalidOperationException($"Type {type} declares no opcode");
        return s_declaredOpcodes.GetOrAdd(type, opcode);
    }

    private void Invoke(MethodInfo method, ushort opcode)
    {
        try
        {
            method.Invoke(this, [opcode]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
