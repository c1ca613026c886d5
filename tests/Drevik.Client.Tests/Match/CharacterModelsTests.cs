/*
 * Builds character models on a match host that has no player system, gives each a team, and then
 * reads the mesh data its renderer holds: colours, part numbers, emissions and bounds. The team
 * has to be set before the mesh is read, because the expected team colour is part of the vertex
 * colours. Two of the tests use a row made by Item, while the last one walks the character items
 * in the game data.
 */
using Drevik.Client.Match;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol.Match;

namespace Drevik.Client.Tests.Match;

public sealed class CharacterModelsTests
{
    /// <summary>
    /// The cases come from the keys of the style table, so a style added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> StyleNames => [.. CharacterModels.Styles.Keys];

    [Theory]
    [MemberData(nameof(StyleNames))]
    public void Model_DrawsAllItsNodesAsOneMesh_InTheStylesColoursAndTheTeams(string name)
    {
        using var match = new MatchHost(withPlayerSystem: false);
        CharacterConfig model = CharacterModels.Create(match.Host, Item(name), null);
        CharacterStyle style = CharacterModels.Styles[name];

        model.SetTeam(Teams.Red);

        PartSetRenderer renderer = model.Renderer;
        Assert.Equal(["Aim", "ArmLeft", "ArmRight", "Body", "LegLeft", "LegRight"], renderer.Parts.Select(p => p.GameObject.Name).Order());
        Mesh mesh = renderer.Mesh!;
        Assert.All((Color[])[style.Suit, style.Trim, style.Skin, TeamColors.Red], c => Assert.Contains(c, mesh.Colors!));
        Assert.DoesNotContain(TeamColors.Neutral, mesh.Colors!);
        // Every vertex moves with one of the nodes, and every node moves some.
        Assert.Equal(Enumerable.Range(1, renderer.Parts.Count).Select(i => (byte)i), mesh.Parts!.Distinct().Order());
        // The visor, set into the aim's parts, glows; the suit does not.
        int aim = renderer.Parts.Select(p => p.GameObject.Name).ToList().IndexOf("Aim") + 1;
        Assert.Contains(mesh.Emissions!.Where((_, i) => mesh.Colors![i] == TeamColors.Red && mesh.Parts![i] == aim), e => e >= 0.75f);
        Assert.All(mesh.Emissions!.Where((_, i) => mesh.Colors![i] == style.Suit), e => Assert.Equal(0f, e));
        // The shadow is cast by fewer triangles, moved by the same nodes.
        Assert.InRange(renderer.ShadowMesh!.TriangleCount, 1, mesh.TriangleCount / 3);
        Assert.Equal(mesh.Parts!.Distinct().Order(), renderer.ShadowMesh.Parts!.Distinct().Order());
    }

    [Fact]
    public void CharactersOfOneStyleAndTeam_ShareTheirMesh_AndARecolourKeepsTheOthers()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        CharacterConfig first = CharacterModels.Create(match.Host, Item("Brakk"), null);
        CharacterConfig second = CharacterModels.Create(match.Host, Item("Brakk"), null);
        first.SetTeam(Teams.Blue);
        second.SetTeam(Teams.Blue);
        Mesh blue = second.Renderer.Mesh!;

        second.SetTeam(Teams.Red);

        // Compared by reference: recolouring the second model must give it another mesh, not
        // repaint the one the first still draws.
        Assert.Same(blue, first.Renderer.Mesh);
        Assert.NotSame(blue, second.Renderer.Mesh);
        Assert.Contains(TeamColors.Blue, first.Renderer.Mesh!.Colors!);
    }

    [Fact]
    public void EveryCharacterItem_HasALookOfItsOwn_ShapedApartFromTheOthers()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        CharacterItemRow[] items = [.. GameData.Items.OfType<CharacterItemRow>()];
        // Without this, an empty item table would let the checks below pass with nothing compared.
        Assert.NotEmpty(items);

        // No item falls back to the default look or shares another's.
        Assert.Equal(items.Length, items.Select(CharacterModels.StyleOf).Distinct().Count());
        // Told apart by shape, not colour alone: the same team's models differ in extent or in parts.
        var shapes = items.Select(item =>
        {
            CharacterConfig model = CharacterModels.Create(match.Host, item, null);
            model.SetTeam(Teams.Red);
            return (item.IDText, Shape: (model.Renderer.Mesh!.Bounds.Size, model.Renderer.Mesh.TriangleCount));
        }).ToList();
        // Each shape is looked up in the whole list, itself included, so exactly one match means
        // no other item has both the same bounds and the same triangle count.
        Assert.All(shapes, shape => Assert.Single(shapes, other => other.Shape == shape.Shape));
    }

    /// <summary>
    /// Only the prefab path is filled in, and its last segment has to be a key of
    /// CharacterModels.Styles for the colours expected above to be found.
    /// </summary>
    private static CharacterItemRow Item(string name) => new() { Prefab = "Customization/Characters/" + name };
}
