using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;

namespace Drevik.Client.Tests.Match.Weapons;

public sealed class DamageReportTests
{
    /// <summary>Shooter 1 hits victim 2 (or itself), on a table of teams and weapons.</summary>
    [Theory]
    [InlineData(MatchSystem.TeamBlue, 2, MatchSystem.TeamRed, false, true)]    // an enemy
    [InlineData(MatchSystem.TeamBlue, 2, MatchSystem.TeamBlue, false, false)]  // a team mate never
    [InlineData(MatchSystem.TeamBlue, 1, MatchSystem.TeamBlue, false, false)]  // itself, weapon that spares its user
    [InlineData(MatchSystem.TeamBlue, 1, MatchSystem.TeamBlue, true, true)]    // itself with a weapon that does not
    [InlineData(MatchSystem.TeamNeutral, 2, MatchSystem.TeamNeutral, false, true)] // free for all: no team mates
    public void MayHurt_SparesTeamMatesAndTheShooter(int shooterTeam, int victim, int victimTeam, bool selfDamage, bool hurts) =>
        Assert.Equal(hurts, DamageReport.MayHurt(1, shooterTeam, victim, victimTeam, selfDamage));
}
