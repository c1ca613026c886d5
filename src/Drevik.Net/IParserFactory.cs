namespace Drevik.Net;

/// <summary>Makes the <see cref="ParserEntry"/> of a message type, when it handles that kind of type.</summary>
public interface IParserFactory
{
    /// <returns>The entry, or null when this factory does not handle <typeparamref name="T"/>.</returns>
    ParserEntry? CreateParser<T>(ushort opcode);
}
