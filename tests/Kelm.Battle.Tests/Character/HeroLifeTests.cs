/*
 * Follows a hero through invasion, death and the credit for kills. StartInvasion brings seat 0 to
 * the enemy half and returns right at the frame of arrival, so the tests can count the stay
 * exactly from there. Kill takes the victim's whole health at once in the name of a killer, or of
 * nobody when it is null. Results are read from the heroes and from the events of the frames just
 * played.
 */
namespace Kelm.Battle.Tests;

public sealed class HeroLifeTests
{
    private const int ChannelFrames = 20;
    private const int StayFrames = 400;

    private static Entity Hero => Arena.Hero(0);

    [Fact]
    public void An_invasion_spends_the_crystals_and_ends_in_a_forced_return_that_moving_cannot_break()
    {
        using var battle = StartInvasion();
        Assert.Equal(
            (EInvadeStage.InvadeSuccess, 0, false),
            (Hero.invade.InvadeStage, Hero.heroData.Crystal, Hero.heroData.IsInTheBornMap())
        );

        // Of the 400 frames of the stay, 399 pass quietly and the next one starts the return.
        Assert.Empty(battle.Play(StayFrames - 1).Of(e => e.StartInvadeBack));
        Assert.True(Assert.Single(battle.Play(1).Of(e => e.StartInvadeBack)).IsPassive);
        battle.Step((0, Commands.Move(FPVector3.Right)));

        Assert.Single(battle.Play(ChannelFrames).Of(e => e.InvadeBackSuccess));
        Assert.Equal(new FPVector3(12, 0, 8), Hero.transform.Position);
        Assert.Equal(InvadeObstacle.Cooldown, Hero.invade.CheckCanInvade());
    }

    [Fact]
    public void A_return_that_was_asked_for_keeps_its_progress_when_the_time_runs_out()
    {
        using var battle = StartInvasion();
        battle.Play(StayFrames - 5);
        Hero.invade.StartInvadeBack(EInvadeBackType.Active);

        var returns = battle.Play(5).Of(e => e.StartInvadeBack);

        // The forced return takes over the one asked for 5 frames before the end, and starts from
        // the 200 already gathered instead of 0.
        Assert.Equal([(false, 0), (true, 200)], returns.Select(back => (back.IsPassive, back.BackCurTime)));
    }

    [Fact]
    public void Moving_breaks_the_channel_and_a_dead_hero_cannot_start_one()
    {
        using var battle = new Arena().Start();
        Hero.heroData.SetCrystal(int.MaxValue);
        battle.Step((0, Commands.Invade()));
        Assert.True(Hero.invade.IsInInvade());
        battle.Step((0, Commands.Move(FPVector3.Right)));
        Assert.False(Hero.invade.IsInInvade());

        Kill(Hero, null);
        // Filled again, so that a lack of crystals cannot be what stops the dead hero.
        Hero.heroData.SetCrystal(int.MaxValue);
        battle.Step((0, Commands.Invade()));
        Assert.False(Hero.invade.IsInInvade());
    }

    [Fact]
    public void An_invader_that_dies_is_recorded_and_revives_at_home_once_its_time_is_exceeded()
    {
        using var battle = StartInvasion();
        Kill(Hero, Arena.Hero(3));

        Assert.Equal(1, Assert.Single(battle.Play(80).Of(e => e.InvadeRecord)).InvadeStatistics.HeroDeadCount);
        // After 80 frames the hero is still dead; the single step that follows revives it.
        Assert.True(Hero.charState.IsDead);
        battle.Step();
        Assert.Equal((Arena.HeroHealth, new FPVector3(12, 0, 8)), (Hero.charData.Health, Hero.transform.Position));
    }

    /// <summary>
    /// Hits still count after 99 frames and are forgotten at 100. Seat 3 hit last and gets the
    /// kill, with no assist for its earlier hit. Seat 4 gets an assist, and so does seat 5, which
    /// is only in the list of seat 4.
    /// </summary>
    [Theory]
    [InlineData(99, 1)]
    [InlineData(100, 0)]
    public void An_npc_kill_goes_to_the_last_hitter_and_assists_to_the_others_while_they_are_remembered(
        int framesSinceHit,
        int credit
    )
    {
        using var battle = new Arena().Start();
        foreach (var seat in new[] { 3, 4, 3 })
        {
            Hero.heroHitAssistList.AddData(Arena.Hero(seat).handle);
        }

        Arena.Hero(4).heroHitAssistList.AddData(Arena.Hero(5).handle);
        battle.Play(framesSinceHit);

        Kill(Hero, Npcs.Create(Arena.TrainNpc, new FPVector3(5, 0, 35)));

        Assert.Equal(
            [(credit, 0), (0, credit), (0, credit)],
            Enumerable
                .Range(3, 3)
                .Select(seat => Arena.Hero(seat).heroStatistics.FighterStatistics)
                .Select(record => (record?.KillCount, record?.AssistCount))
        );
    }

    [Fact]
    public void Kills_are_announced_as_first_blood_series_ace_and_termination()
    {
        using var battle = new Arena().Start();
        for (var seat = 3; seat < 6; seat++)
        {
            Kill(Arena.Hero(seat), Hero);
        }

        // No frame is played between the kills, so the events of all four come out together in the
        // next one.
        Kill(Hero, Arena.Hero(3));

        var events = battle.Play(1);

        Assert.Single(events.Of(e => e.FirstBloodKillNtf));
        // The first kill has no series event; 2 and 3 belong to the kills of seats 4 and 5, and 1
        // to the kill that ends the series.
        Assert.Equal([2, 3, 1], events.Of(e => e.SeriesKillNtf).Select(kill => kill.SeriesKillCount));
        Assert.Single(events.Of(e => e.AceNtf));
        Assert.Equal(Hero.Eid, Assert.Single(events.Of(e => e.TerminationKillNtf)).DeadHeroEid);
    }

    private static void Kill(Entity victim, Entity? killer) =>
        victim.charData.ModifyHealth(-victim.charData.Health, killer);

    /// <summary>Seat 0 arrives on the enemy half, where nobody attacks.</summary>
    private static HeadlessBattle StartInvasion()
    {
        var battle = new Arena().Start();
        foreach (var hero in GameWorld.Instance.EntityMgr.GetHeros())
        {
            hero.heroAutoAttack.autoAttackEnable = false;
        }

        Hero.heroData.SetCrystal(int.MaxValue);
        battle.Step((0, Commands.Invade()));
        // The command took one frame, so 19 more complete the 20 of the channel.
        battle.Play(ChannelFrames - 1);
        return battle;
    }
}
