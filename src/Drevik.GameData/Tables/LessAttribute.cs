namespace Drevik.Data.Tables;

/// <summary>The value must be less than the value of the named field of the same row.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LessAttribute(string field) : Attribute
{
    public string Field { get; } = field;
}
