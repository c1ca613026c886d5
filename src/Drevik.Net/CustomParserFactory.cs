/*
 * Turns a marked type's own static functions into a parser entry: CreateParser fetches both
 * delegates by reflection once, and the entry's lambdas capture them, so handling a message needs
 * no further lookup.
 */
using System.Reflection;

namespace Drevik.Net;

/// <summary>Entries for types marked <see cref="CustomSerializationAttribute"/>, from their own functions.</summary>
public sealed class CustomParserFactory : IParserFactory
{
    public ParserEntry? CreateParser<T>(ushort opcode)
    {
        // A class derived from a marked one needs its own mark; without it the result is null.
        if (!Attribute.IsDefined(typeof(T), typeof(CustomSerializationAttribute), inherit: false))
        {
            return null;
        }

        MessageSerializer<T> serialize = Invoke<MessageSerializer<T>>(typeof(T), "GetSerialize");
        MessageDeserializer<T> deserialize = Invoke<MessageDeserializer<T>>(typeof(T), "GetDeserialize");
        return new ParserEntry(
            opcode,
            typeof(T),
            (sink, message) => serialize(sink, (T)message),
            body => deserialize(body)!);
    }

    private static TResult Invoke<TResult>(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        // A null or wrongly typed result fails here too, not only a missing method.
        if (method is null || method.Invoke(null, null) is not TResult result)
        {
            throw new InvalidOperationException(
                $"Type {type} is marked CustomSerialization but has no static {name}() returning {typeof(TResult)}");
        }

        return result;
    }
}
