namespace Drevik.Data.Tables;

/// <summary>Reads the field from the column with this key instead of the field's own name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ColumnAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
