using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Gameplay;

namespace Drevik.Client.Tests.Match.Weapons;

public sealed class DamageReportTests
{
    /// <summary>Shooter 1 hits victim 2 (or itself), on a table of teams and weapons.</summary>
    [Theory]
    [InlineData(Teams.Blue, 2, Teams.Red, false, true)]    // an enemy
    [InlineData(Teams.Blue, 2, Teams.Blue, false, false)]  // a team mate never
    [InlineData(Teams.Blue, 1, Teams.Blue, false, false)]  // itself, weapon that spares its user
    [InlineData(Teams.Blue, 1, Teams.Blue, true, true)]    // itself with a weapon that does not
    [InlineData(Teams.Neutral, 2, Teams.Neutral, false, true)] // free for all: no team mates
    public void MayHurt_SparesTeamMatesAndTheShooter(int shooterTeam, int victim, int victimTeam, bool selfDamage, bool hurts) =>
        Assert.Equal(hurts, DamageReport.MayHurt(1, shooterTeam, victim, victimTeam, selfDamage));
}
