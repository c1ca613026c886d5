namespace Drevik.Data.Tables;

/// <summary>
/// One CSV file of a table (named without ".csv") and the row type made for its records, the table's element
/// type or one derived from it. Sources load in declaration order and their rows are concatenated.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SourceAttribute(string file, Type type) : Attribute
{
    public string File { get; } = file;

    public Type Type { get; } = type;
}
