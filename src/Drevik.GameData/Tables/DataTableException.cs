namespace Drevik.Data.Tables;

/// <summary>A fault in a schema or in a file's structure that stops the whole load.</summary>
public sealed class DataTableException(string message) : Exception(message);
