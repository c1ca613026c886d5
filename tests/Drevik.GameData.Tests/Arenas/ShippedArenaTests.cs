/*
 * Loads the arena files in the shipped folder and runs each layout check on each arena as a test
 * case of its own. SceneIds comes from the file names, SceneChecks pairs those with the names of
 * the checks, and the tests turn both names back into objects. The parsed arenas are shared
 * through one lazy load.
 */
using Drevik.Data.Rows;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Checks;
using Drevik.Gameplay;

namespace Drevik.Data.Tests.Arenas;

/// <summary>Every arena in content/arenas loads cleanly and passes every layout check.</summary>
public sealed class ShippedArenaTests
{
    private static readonly Lazy<IReadOnlyList<ArenaLoadResult>> s_loaded =
        new(() => ArenaLoader.LoadDirectory(ArenaLoader.ShippedFolder));

    /// <summary>
    /// A file's name doubles as its scene ID, so it must equal the SceneId inside the file or the
    /// lookup in Arena finds nothing.
    /// </summary>
    public static TheoryData<string> SceneIds =>
        new(Directory.GetFiles(ArenaLoader.ShippedFolder, "*" + ArenaLoader.FileExtension)
            .Select(Path.GetFileNameWithoutExtension).Order()!);

    public static TheoryData<string, string> SceneChecks
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var sceneId in SceneIds)
            {
                foreach (var check in ArenaDesignChecks.All)
                {
                    // Only the check's name travels with the case; the test finds the check again
                    // with Single, so names must be unique.
                    data.Add(sceneId, check.Name);
                }
            }
            return data;
        }
    }

    /// <summary>
    /// Passes over results that hold no arena, so they do not break the lookup of another scene.
    /// </summary>
    private static Arena Arena(string sceneId) =>
        s_loaded.Value.Select(result => result.Arena).Single(arena => arena?.SceneId == sceneId)!;

    [Theory]
    [MemberData(nameof(SceneIds))]
    public void Arena_Loads(string sceneId)
    {
        var result = ArenaLoader.LoadShipped(sceneId);

        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
    }

    [Theory]
    [MemberData(nameof(SceneChecks))]
    public void Arena_PassesLayoutCheck(string sceneId, string check)
    {
        var problems = ArenaDesignChecks.All.Single(c => c.Name == check).Run(Arena(sceneId), CharacterLimits.Default).ToArray();

        Assert.True(problems.Length == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Arenas_CoverPracticeAndBothTeamModes()
    {
        var arenas = s_loaded.Value.Select(result => result.Arena!).ToArray();

        // Equality asks for an arena built for FFA alone, while HasFlag below lets one arena count
        // for both CTF and TDM.
        Assert.Contains(arenas, arena => arena.Modes == MatchRuleRow.GameMode.FFA);
        Assert.True(arenas.Count(arena => arena.Modes.HasFlag(MatchRuleRow.GameMode.CTF)) >= 2);
        Assert.True(arenas.Count(arena => arena.Modes.HasFlag(MatchRuleRow.GameMode.TDM)) >= 1);
    }
}
