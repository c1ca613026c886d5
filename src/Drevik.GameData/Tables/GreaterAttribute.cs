namespace Drevik.Data.Tables;

/// <summary>The value must be greater than the value of the named field of the same row.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GreaterAttribute(string field) : Attribute
{
    public string Field { get; } = field;
}
