namespace Drevik.Data.Tables;

/// <summary>The table's files hold field names in their first column and one row of values per further column.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransposedAttribute : Attribute;
