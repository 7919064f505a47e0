/*
 * Feeds stick, button and chat commands to a running battle and checks how the hero in seat 0
 * moves, attacks and passes between its player and the AI. A test changes tables or match data
 * first and then calls Start, because the battle is built from them. Step sends commands for a
 * frame, and Play lets frames pass without any. Hero looks its entity up at each use, so it needs
 * a started battle.
 */
namespace Kelm.Battle.Tests;

public sealed class HeroControlTests
{
    private const long One = 65536;

    private static Entity Hero => Arena.Hero(0);

    /// <summary>
    /// Raw stick values are fixed point, with 65536 for 1. Lengths of 1 and about 0.71 (0.5, 0.5,
    /// 0) move the hero; 3, about 1.41 (1, 0, 1), an extreme value and a stick of two values
    /// instead of three are refused.
    /// </summary>
    [Theory]
    [InlineData(true, One, 0L, 0L)]
    [InlineData(true, One / 2, One / 2, 0L)]
    [InlineData(false, 3 * One, 0L, 0L)]
    [InlineData(false, One, 0L, One)]
    [InlineData(false, long.MinValue, 0L, 1L << 40)]
    [InlineData(false, One, 0L)]
    public void Only_a_sound_stick_moves_the_hero_and_never_off_the_ground(bool moves, params long[] raws)
    {
        using var battle = new Arena().Start();
        var start = Hero.transform.Position;

        battle.Step((0, new SingleCommand { CommandType = (int)OperateCommandType.Joystick, Data64 = { raws } }));

        Assert.Equal(moves, Hero.transform.Position != start);
        Assert.Equal((FP._0, FP._0), (Hero.transform.Position.Y, Hero.transform.Rotation.Y));
    }

    [Fact]
    public void Shaking_counts_each_crossing_of_the_stick()
    {
        using var battle = new Arena().Start();
        var shakes = 0;
        Hero.heroShakeJoystick.OnShakeJoystick.Add(() => shakes++);
        Hero.charStatus.AddStatus(CharStatusType.ShakeJoystickTag);

        // The stick goes from 1 to -1 and back to 1, which makes two crossings. Repeated values
        // add none, and the 0 on the way does not hide the crossing.
        foreach (var x in new[] { 1, 1, 0, -1, -1, 1 })
        {
            battle.Step((0, Commands.Move(new FPVector3(x, 0, 0))));
        }

        Assert.Equal(2, shakes);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void A_hero_walks_into_range_and_attacks_by_itself_or_on_the_button(
        int attackMode,
        bool pressed,
        bool attacks
    )
    {
        var data = Arena.QuietMatch();
        foreach (var fighter in data.Fighters)
        {
            fighter.AttackMode = 1;
        }

        // Has to follow the loop, which puts seat 0 on 1 as well and would overwrite the case's
        // mode.
        data.Fighters[0].AttackMode = attackMode;
        using var battle = new Arena().Start(data);
        // Six units lie between the archer's reach of 5 and its search radius of 7, so damage
        // proves that it walked first.
        var target = Npcs.Create(Arena.TrainNpc, Hero.transform.Position + new FPVector3(-6, 0, 0));
        battle.Play(10);

        if (pressed)
        {
            battle.Step(
                (
                    0,
                    new SingleCommand
                    {
                        CommandType = (int)OperateCommandType.Attack,
                        SubCommandType = 1,
                        Data = { 0 },
                    }
                )
            );
        }

        battle.Play(40);

        Assert.Equal(attacks, target.charData.HealthPercent < 100);
    }

    // The archer reaches 5 and searches 7: a target 6.5 past where the fight left it is in the search ring but not in
    // the ring around where the player left it, unless the player walked it there.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_unsteered_hero_walks_after_no_target_beyond_its_ring_round_where_it_was_left(
        bool steered,
        bool pursues
    )
    {
        using var battle = new Arena().Start(Arena.QuietMatch());
        var target = Npcs.Create(Arena.TrainNpc, Hero.transform.Position + new FPVector3(-6, 0, 0));
        battle.Play(40);
        Assert.True(target.charData.HealthPercent < 100);
        if (steered)
        {
            battle.Step((0, Commands.Move(FPVector3.Left)));
            battle.Play(3);
            // A move lasts beyond its own frame, so the hero must be stopped before its resting
            // place is read.
            battle.Step((0, Commands.Stop()));
            battle.Play(3);
        }

        var left = Hero.transform.Position;
        // Fighting a target 6 away with a reach of 5 has drawn the unsteered hero at least 1 to
        // the left. Another 6.5 is therefore 7.5 or more from where it was left, outside the ring
        // of 7.
        target.transform.SetPosition(left + new FPVector3(-FP._6 - FP._0_50, 0, 0), immediate: true);
        battle.Play(30);

        Assert.Equal(pursues, (Hero.transform.Position - left).Magnitude > FP._0_50);
    }

    [Fact]
    public void A_hero_given_back_to_its_pool_forgets_its_seat_but_keeps_its_lock_flag()
    {
        using var battle = new Arena().Start();
        var hero = Arena.Hero(4).hero;
        // Set to true because a cleared flag would be false, and the check could not tell the two
        // apart.
        hero.EnableLockType = true;

        hero.Reset();

        Assert.Equal((0, 0, true), (hero.Index, hero.TeamIndex, hero.EnableLockType));
        Assert.Throws<InvalidOperationException>(() => hero.FighterData);
    }

    [Fact]
    public void The_AI_takes_an_idle_hero_spends_the_points_it_can_and_gives_it_back_at_a_move()
    {
        var arena = new Arena();
        arena.Row<GlobalProp>(row => row.Key == GlobalType.AiControlDuration).Val = 1;
        using var battle = arena.Start();
        Hero.heroData.ModifySkillPoint(50);

        battle.Play(21);
        Assert.True(Hero.heroActionAI.Enable);
        Assert.InRange(Hero.heroData.SkillPoint, 1, 49);
        Assert.All(Hero.heroSkill.GetHeroSkills(), item => Assert.Equal(1, item?.StrengthenId));

        battle.Step((0, new SingleCommand { CommandType = (int)OperateCommandType.QuickChat, Data = { 1 } }));
        Assert.True(Hero.heroActionAI.Enable);
        battle.Step((0, Commands.Move(FPVector3.Right)));
        Assert.False(Hero.heroActionAI.Enable);
    }

    /// <summary>
    /// With a duration of 2, 20 idle frames are too few and 45 are enough. Both cases expect the
    /// same distance, so the handover must not swallow the command that causes it.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(45, true)]
    public void The_move_that_takes_a_hero_back_from_the_AI_is_carried_out(int idleFrames, bool handedOver)
    {
        var arena = new Arena();
        arena.Row<GlobalProp>(row => row.Key == GlobalType.AiControlDuration).Val = 2;
        using var battle = arena.Start();

        battle.Play(idleFrames);
        Assert.Equal(handedOver, Hero.heroActionAI.Enable);
        var start = Hero.transform.Position;
        battle.Step((0, Commands.Move(FPVector3.Right)));
        battle.Play(10);

        Assert.False(Hero.heroActionAI.Enable);
        Assert.InRange((Hero.transform.Position - start).X.AsFloat, 2, 4);
    }
}
