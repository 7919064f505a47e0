/*
 * Checks how a battle ends and what its result reports: at the time limit, in sudden death, or by
 * the fall of a base. StartShortMatch sets a limit of 50 frames, and the tests change base health
 * directly instead of fighting for it. Where a base must fall inside a frame, the change is hung
 * on a hero's tick, so that it runs in the middle of Step and not between two steps.
 */
namespace Kelm.Battle.Tests;

public sealed class MatchEndTests
{
    private const int Blue = 0;
    private const int Red = 1;
    /// <summary>
    /// At 50 ms a frame this is 2500 ms, which the report gives as 2 whole seconds.
    /// </summary>
    private const int FramesToLimit = 50;

    [Theory]
    [InlineData(Blue, TeamFlag.TeamRed)]
    [InlineData(Red, TeamFlag.TeamBlue)]
    public void At_the_time_limit_the_weaker_base_loses_and_no_frame_follows(int weaker, TeamFlag winner)
    {
        using var battle = StartShortMatch();
        Team(weaker).DirectModifyTeamBaseHealth(-1);

        var result = battle.PlayToResult(maxFrames: 100);

        Assert.Equal(((int)winner, FramesToLimit), (result?.WinTeamFlag, result?.ReportFrame));
        Assert.Equal(2, result?.BattleDataStatistics.TotalTime);
        // Once there is a result, a further step must tell nothing.
        Assert.Empty(battle.Play(1));
    }

    [Fact]
    public void Equal_bases_go_to_sudden_death_until_one_falls()
    {
        using var battle = StartShortMatch();

        // Three times the limit passes, yet sudden death is announced once and brings no result by
        // itself.
        Assert.Single(battle.Play(FramesToLimit * 3).Of(e => e.EnterCrazyMode));
        Assert.Equal(10, Arena.Hero(0).heroData.MaxCrystal);
        Assert.Null(battle.Result);

        // Twice the base's health is taken to show that the report stops at 0 and does not go
        // negative.
        Arena.Hero(0).RegisterTick(() => Team(Red).DirectModifyTeamBaseHealth(-Arena.BaseHealth * 2));
        battle.Step();
        Assert.Equal((int)TeamFlag.TeamBlue, battle.Result?.WinTeamFlag);
        Assert.Equal(
            [Arena.BaseHealth, 0],
            battle.Result?.BattleDataStatistics.TeamBaseHealth.Select(team => team.TeamBaseHealth)
        );
    }

    [Fact]
    public void A_base_that_falls_as_the_clock_runs_out_decides_the_battle_without_sudden_death()
    {
        using var battle = StartShortMatch();
        // Stops one frame short of the limit, so the base falls in the very frame in which time
        // runs out; the fall has to win over sudden death.
        battle.Play(FramesToLimit - 1);
        Arena.Hero(0).RegisterTick(() => Team(Red).DirectModifyTeamBaseHealth(-Arena.BaseHealth));

        var events = battle.Play(1);

        Assert.Equal(((int)TeamFlag.TeamBlue, FramesToLimit), (battle.Result?.WinTeamFlag, battle.Result?.ReportFrame));
        Assert.Empty(events.Of(e => e.EnterCrazyMode));
    }

    [Fact]
    public void The_report_is_in_displayed_points_and_deaf_to_the_rest_of_its_frame()
    {
        using var battle = StartShortMatch();
        void Hit() =>
            GameWorld.Instance.BattleEventMgr.Dispatch(
                BattleEventType.CharDamage,
                Arena.Hero(0),
                Arena.Hero(3),
                (int)DamageType.Attack,
                -12_345
            );
        Arena
            .Hero(0)
            .RegisterTick(() =>
            {
                // Only the hit before the fall counts: 12,345 is shown as 123, while both hits
                // together would show as 246.
                Hit();
                Team(Red).DirectModifyTeamBaseHealth(-Arena.BaseHealth);
                Hit();
            });

        var fighters = battle.PlayToResult(maxFrames: 1)?.BattleDataStatistics.Fighters;

        Assert.NotNull(fighters);
        Assert.Equal((123, 123, 123), (fighters[0].HeroDamage, fighters[3].TakeHeroDamage, fighters[0].MvpScore));
    }

    [Fact]
    public void The_score_gap_presses_the_weaker_team_only_from_the_threshold_on()
    {
        using var battle = new Arena().Start();
        var calm = Team(Red).GetCurTeamPressure();

        Team(Red).DirectModifyTeamBaseHealth(-2);
        Assert.Equal(calm, Team(Red).GetCurTeamPressure());
        Team(Red).DirectModifyTeamBaseHealth(-2);
        // A gap of 2 changes nothing and a gap of 4 adds 40, to the weaker team alone.
        Assert.Equal((calm, calm + 40), (Team(Blue).GetCurTeamPressure(), Team(Red).GetCurTeamPressure()));
    }

    private static Team Team(int index) => GameWorld.Instance.TeamMgr.GetTeams()[index];

    private static HeadlessBattle StartShortMatch()
    {
        // The limit must be in the row before Start.
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).LevelTotalTime = FramesToLimit * 50;
        return arena.Start();
    }
}
