using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol.Match;

namespace Drevik.Client.Tests.Match;

public sealed class CharacterModelsTests
{
    public static TheoryData<string> StyleNames => [.. CharacterModels.Styles.Keys];

    [Theory]
    [MemberData(nameof(StyleNames))]
    public void Model_DrawsEachMovingNodeAsOneMesh_InTheStylesColoursAndTheTeams(string name)
    {
        using var match = new MatchHost(withPlayerSystem: false);
        CharacterConfig model = CharacterModels.Create(match.Host, Item(name), null);
        CharacterStyle style = CharacterModels.Styles[name];

        model.SetTeam(Teams.Red);

        Assert.Equal(["Aim", "ArmLeft", "ArmRight", "Body", "LegLeft", "LegRight"], model.Renderers.Select(r => r.GameObject.Name).Order());
        Color[] colours = [.. model.Renderers.SelectMany(r => r.Mesh!.Colors!)];
        Assert.All((Color[])[style.Suit, style.Trim, style.Skin, TeamColors.Red], c => Assert.Contains(c, colours));
        Assert.DoesNotContain(TeamColors.Neutral, colours);
        // The visor glows, the suit does not.
        Mesh aim = model.Renderers.Single(r => r.GameObject.Name == "Aim").Mesh!;
        Assert.Contains(aim.Emissions!.Where((_, i) => aim.Colors![i] == TeamColors.Red), e => e >= 0.75f);
        Assert.All(model.Renderers.SelectMany(r => r.Mesh!.Emissions!.Where((_, i) => r.Mesh.Colors![i] == style.Suit)), e => Assert.Equal(0f, e));
    }

    [Fact]
    public void CharactersOfOneStyleAndTeam_ShareTheirMeshes_AndARecolourKeepsTheOthers()
    {
        using var match = new MatchHost(withPlayerSystem: false);
        CharacterConfig first = CharacterModels.Create(match.Host, Item("Brakk"), null);
        CharacterConfig second = CharacterModels.Create(match.Host, Item("Brakk"), null);
        first.SetTeam(Teams.Blue);
        second.SetTeam(Teams.Blue);
        Mesh[] blue = [.. second.Renderers.Select(r => r.Mesh!)];

        second.SetTeam(Teams.Red);

        Assert.Equal(blue, first.Renderers.Select(r => r.Mesh!));
        Assert.All(second.Renderers.Zip(blue), pair => Assert.NotSame(pair.Second, pair.First.Mesh));
        Assert.Contains(TeamColors.Blue, first.Renderers[0].Mesh!.Colors!);
    }

    private static CharacterItemRow Item(string name) => new() { Prefab = "Customization/Characters/" + name };
}
