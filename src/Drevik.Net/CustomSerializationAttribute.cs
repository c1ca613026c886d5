namespace Drevik.Net;

/// <summary>
/// Marks a message type with its own binary body encoding. The type supplies
/// <c>public static MessageSerializer&lt;T&gt; GetSerialize()</c> and
/// <c>public static MessageDeserializer&lt;T&gt; GetDeserialize()</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class CustomSerializationAttribute : Attribute
{
}
