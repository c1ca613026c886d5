namespace Drevik.Data.Tables;

/// <summary>The column may be missing from the file; the field then keeps its value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalColumnAttribute : Attribute;
