namespace Drevik.Client.Services;

/// <summary>The kind of a console line, in the order of their numbers.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
