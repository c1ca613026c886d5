using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

public sealed class BotWeaponsTests
{
    public BotWeaponsTests() => ShippedData.Ensure();

    private static (WeaponRow, int) Held(string idText, int ammo = 10) => (Array.Find(GameData.Weapons, w => w.IDText == idText)!, ammo);

    /// <summary>The weapon a bot holding carbine, scattergun, rail and rocket takes for a fight at a table of distances.</summary>
    [Theory]
    [InlineData(4f, "scatter")]      // up close the scattergun
    [InlineData(18f, "ember")]       // middle distance: the rocket
    [InlineData(60f, "longwire")]    // far off: the rail
    public void Choose_TakesTheWeaponForTheDistance(float distance, string expected)
    {
        (WeaponRow, int)[] held = [Held("carbine"), Held("scatter"), Held("longwire"), Held("ember")];

        int? choice = BotWeapons.Choose(held, selected: null, distance);

        Assert.Equal(Array.Find(GameData.Weapons, w => w.IDText == expected)!.ID, choice);
    }

    [Fact]
    public void Choose_NeverTheRocketAtItsOwnFeet_NorAnEmptyWeapon()
    {
        (WeaponRow, int)[] held = [Held("ember"), Held("carbine"), Held("scatter", ammo: 0)];

        Assert.Equal(Held("carbine").Item1.ID, BotWeapons.Choose(held, selected: Held("ember").Item1.ID, distance: 2f));
    }

    [Fact]
    public void Choose_KeepsTheWeaponInHandWhileItIsNearlyAsGood()
    {
        (WeaponRow, int)[] held = [Held("carbine"), Held("arc")];
        int carbine = Held("carbine").Item1.ID;

        // The arc is a little better at this range, not enough to change for.
        Assert.Equal(carbine, BotWeapons.Choose(held, selected: carbine, distance: 12f));
        Assert.Equal(Held("arc").Item1.ID, BotWeapons.Choose(held, selected: null, distance: 12f));
    }

    [Fact]
    public void Score_IsNothingForARayBeyondItsRange() =>
        Assert.Equal(0f, BotWeapons.Score(Held("scatter").Item1, Held("scatter").Item1.MaxRange!.Value + 1f));
}
