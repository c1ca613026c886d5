namespace Drevik.Data.Tables;

/// <summary>The text of this column must not repeat within one file.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UniqueAttribute : Attribute;
