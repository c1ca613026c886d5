using System.Numerics;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Bots;

namespace Drevik.Server.Tests.Bots;

/// <summary>Where a bot at the origin looks (yaw 0 along -Z, 90 along -X, 270 along +X) and when it fires.</summary>
public sealed class BotAimTests
{
    private const float Step = 0.02f;
    private static readonly Vector3 s_eye = new(0f, CharacterBody.EyeHeight, 0f);

    private static NanoTime At(int step) => NanoTime.Seconds(10 + step * Step);

    private static BotState Holding(string weapon, bool inHand = true)
    {
        ShippedData.Ensure();
        WeaponRow row = GameData.Weapons.First(w => w.IDText == weapon);
        return new BotState(100f, [(row, 50)], inHand ? row.ID : null, [], false);
    }

    /// <summary>With nobody in sight it turns along its way, 12 degrees a step, and keeps its view when it hardly moves.</summary>
    [Theory]
    [InlineData(0f, -9f, 0f, 12f)]
    [InlineData(0f, 9f, 0f, 348f)]
    [InlineData(0f, 0f, -9f, 0f)]
    [InlineData(0f, -0.3f, 0f, 0f)]
    [InlineData(350f, 0f, -9f, 0f)]
    [InlineData(90f, 0.1f, 9f, 102f)]
    public void Face_WithNobodyInSight_TurnsAlongTheWay(float yaw, float desiredX, float desiredZ, float expected)
    {
        var aim = new BotAim(BotSkill.Regular, new Random(1));
        aim.Reset(yaw);

        (float turned, float pitch, bool fire, _) = aim.Face(At(0), Step, Vector3.Zero, s_eye, null, new Vector3(desiredX, 0f, desiredZ), null);

        Assert.Equal(expected, turned, 0.01f);
        Assert.Equal(0f, pitch);
        Assert.False(fire);
    }

    /// <summary>Unarmed, it looks straight at the enemy's feet, and never fires.</summary>
    [Fact]
    public void Face_Unarmed_LooksAtTheEnemy()
    {
        var aim = new BotAim(BotSkill.Rookie, new Random(1));
        var enemy = new BotSight(9, 2, new Vector3(10f, -10f, 0f));

        (float yaw, float pitch, bool fire, int? weapon) = aim.Face(At(0), Step, Vector3.Zero, s_eye, enemy, Vector3.Zero, null);

        Assert.Equal(270f, yaw, 0.01f);
        Assert.Equal(45f, pitch, 0.01f);
        Assert.False(fire);
        Assert.Null(weapon);
    }

    /// <summary>Armed, the view swings toward an enemy off to the side no faster than the skill turns.</summary>
    [Theory]
    [MemberData(nameof(BotFightTests.Skills), MemberType = typeof(BotFightTests))]
    public void Face_Armed_TurnsAtTheSkillsSpeed(string skillName)
    {
        BotSkill skill = BotSkill.Levels.Single(level => level.Name == skillName);
        var aim = new BotAim(skill, new Random(1));
        var enemy = new BotSight(9, 2, new Vector3(20f, 0f, 0f));

        for (int i = 0; i < 5; i++)
        {
            (float yaw, _, bool fire, _) = aim.Face(At(i), Step, Vector3.Zero, s_eye, enemy, Vector3.Zero, Holding("carbine"));

            Assert.Equal(360f - skill.TurnDegreesPerSecond * Step * (i + 1), yaw, 0.01f);
            Assert.False(fire);
        }
    }

    /// <summary>It only fires the weapon in its hand: with none in hand it asks for one and holds its fire.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Face_FiresOnlyTheWeaponInHand(bool inHand, bool fires)
    {
        var aim = new BotAim(BotSkill.Veteran, new Random(1));
        var enemy = new BotSight(9, 2, new Vector3(0f, 0f, -15f));
        BotState state = Holding("carbine", inHand);

        var faced = Enumerable.Range(0, 100).Select(i => aim.Face(At(i), Step, Vector3.Zero, s_eye, enemy, Vector3.Zero, state)).ToList();

        Assert.Equal(fires, faced.Any(f => f.Fire));
        Assert.All(faced, f => Assert.Equal(state.Weapons[0].Weapon.ID, f.Weapon));
    }

    /// <summary>A lobbed shot is aimed well above a standing enemy 20 m off, a fast straight one at its chest.</summary>
    [Theory]
    [InlineData("tumbler", -11f, -5f)]
    [InlineData("carbine", -0.5f, 4f)]
    public void Face_RaisesTheAimByTheShotsFall(string weapon, float pitchAtLeast, float pitchAtMost)
    {
        var aim = new BotAim(BotSkill.Veteran, new Random(1));
        var enemy = new BotSight(9, 2, new Vector3(0f, 0f, -20f));
        float pitch = 0f;
        for (int i = 0; i < 100; i++)
        {
            pitch = aim.Face(At(i), Step, Vector3.Zero, s_eye, enemy, Vector3.Zero, Holding(weapon)).Pitch;
        }

        Assert.InRange(pitch, pitchAtLeast, pitchAtMost);
    }
}
