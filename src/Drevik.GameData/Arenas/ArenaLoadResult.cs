namespace Drevik.Data.Arenas;

/// <summary>The outcome of reading one arena file: the arena, or every problem found in it.</summary>
public sealed class ArenaLoadResult
{
    private ArenaLoadResult(Arena? arena, IReadOnlyList<string> errors)
    {
        Arena = arena;
        Errors = errors;
    }

    /// <summary>The arena when the file was sound, else null.</summary>
    public Arena? Arena { get; }

    /// <summary>One line per problem: "file: element: what is wrong".</summary>
    public IReadOnlyList<string> Errors { get; }

    public bool Succeeded => Arena is not null;

    internal static ArenaLoadResult Success(Arena arena) => new(arena, []);
    internal static ArenaLoadResult Failure(IReadOnlyList<string> errors) => new(null, errors);
}
