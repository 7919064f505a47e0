/*
 * Checks what the AI decides for the robot in seat 5, a seat without a player in matches of four
 * or five. A test changes the world, by a boss, crystals, lost health or a train, and reads
 * Decision, which asks the AI afresh at each use. Some changes show at once; for the way back to
 * the soldiers the tests let frames pass, often two rounds. Start and WithRates prepare the arena
 * so that the robot's answer to a boss is fixed.
 */
namespace Kelm.Battle.Tests;

public sealed class RobotTests
{
    private const int Round = 6;

    private static Entity Robot => Arena.Hero(5);
    private static DecisionType Decision => Robot.heroActionAI.GetDecisionCmd();

    /// <summary>
    /// Max turns the robot to the boss, while Negative and None leave it with the soldiers. The
    /// turn must show without a frame played; the way back is checked 12 frames after the boss is
    /// removed.
    /// </summary>
    [Theory]
    [InlineData(AiRateTag.Max, DecisionType.AttackBoss)]
    [InlineData(AiRateTag.Negative, DecisionType.AttackSoldier)]
    [InlineData(AiRateTag.None, DecisionType.AttackSoldier)]
    public void A_robot_answers_every_boss_as_its_model_says_and_then_goes_back_to_the_soldiers(
        AiRateTag tag,
        DecisionType expected
    )
    {
        using var battle = Start(tag);
        var ai = GameWorld.Instance.AIGameWorld;
        var boss = Npcs.Create(Arena.Boss, new FPVector3(55, 0, 36));

        ai.TriggerBossRefresh(Robot.entityFaction.Faction, boss.handle);
        Assert.Equal(expected, Decision);

        ai.RemoveBossTarget(Robot.entityFaction.Faction, boss.handle);
        battle.Play(2 * Round);
        Assert.Equal(DecisionType.AttackSoldier, Decision);
    }

    [Fact]
    public void A_robot_with_full_crystals_invades_and_hunts_the_heroes_there()
    {
        using var battle = Start(AiRateTag.Max);
        foreach (var hero in GameWorld.Instance.EntityMgr.GetHeros().Take(3))
        {
            hero.heroAutoAttack.autoAttackEnable = false;
        }

        Robot.heroData.SetCrystal(int.MaxValue);
        Robot.heroData.ModifyCrystal(1);
        var events = battle.Play(200);

        Assert.Equal((EInvadeStage.InvadeSuccess, DecisionType.AttackHero), (Robot.invade.InvadeStage, Decision));
        Assert.Contains(events.Of(e => e.DamageNtf), hit => hit.TriggerEid == Robot.Eid);
    }

    [Fact]
    public void A_robot_low_on_health_fetches_a_recovery_item()
    {
        using var battle = Start(AiRateTag.Max);
        battle.Play(520);
        Robot.transform.SetPosition(new FPVector3(65, 0, 30));

        // Takes 65 percent, which leaves a full hero with 35, so reaching 60 means that at least
        // 25 percent was restored.
        Robot.charData.ModifyHealth(-Arena.HeroHealth * 65 / 100, null);
        Assert.Equal(DecisionType.RecoverySelf, Decision);
        battle.Play(160);

        Assert.True(Robot.charData.HealthPercent >= 60);
        Assert.Equal(DecisionType.AttackSoldier, Decision);
    }

    [Fact]
    public void Two_robots_of_a_team_go_for_different_soldiers_while_there_are_two()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).SoldierLineGroupId = 1;
        using var battle = arena.Start(Arena.Match(Arena.QuietLevel, players: 4));
        Entity[] robots = [Arena.Hero(4), Robot];
        List<Entity> soldiers = [];
        var (shared, apart) = (0, 0);

        for (var frame = 0; frame < 600; frame++)
        {
            battle.Play(1);
            soldiers.Clear();
            GameWorld.Instance.EntityMgr.GetSoldiers(FactionType.Team1, soldiers);
            // With fewer than two soldiers the robots may share one, so such frames are not
            // counted.
            if (soldiers.Count < 2)
            {
                continue;
            }

            // The pattern matches only when both robots have a target; a null in either place
            // skips the frame.
            if (robots.Select(robot => robot.heroActionAI.GetValidTarget()).ToArray() is [{ } first, { } second])
            {
                (shared, apart) = first == second ? (shared + 1, apart) : (shared, apart + 1);
            }
        }

        Assert.Equal(0, shared);
        // Without a frame of separate targets, a count of zero shared ones would prove nothing.
        Assert.True(apart > 0);
    }

    [Fact]
    public void A_robot_stops_hunting_a_train_that_has_reached_its_end()
    {
        var arena = WithRates(AiRateTag.Max);
        arena.Level(Arena.QuietLevel).TrainRefreshGroupId = 1;
        // Has to come before the next line, whose filter accepts any row, and leaves no train for
        // this team, so that a single one appears.
        arena.Rows.RemoveAll(row => row is TrainRefreshProp { BornFactionType: FactionType.Team1 });
        arena.Row<TrainRefreshProp>(_ => true).DelayTime = 0;
        using var battle = arena.Start(Arena.Match(Arena.QuietLevel, players: 5));
        Robot.transform.SetPosition(new FPVector3(45, 0, 3));
        // The robot must not kill the train, which has to vanish at its end: destroyed, but with
        // no kill announced.
        Robot.heroAutoAttack.autoAttackEnable = false;

        var train = Assert.Single(battle.Play(20).Of(e => e.BossRefresh)).BossEid;
        Assert.Equal(DecisionType.AttackBoss, Decision);
        var events = battle.Play(340);
        Assert.Contains(events.Of(e => e.DestoryEntity), gone => gone.Eid == train);
        Assert.Empty(events.Of(e => e.KillBossNtf));

        battle.Play(2 * Round);
        Assert.Equal(DecisionType.AttackSoldier, Decision);
    }

    [Fact]
    public void A_robot_whose_target_stands_a_hair_away_casts_its_card_along_its_own_facing()
    {
        using var battle = new Arena().Start(Arena.Match(Arena.QuietLevel, players: 4));
        var (robot, enemy) = (Arena.Hero(4), Arena.Hero(0));
        robot.heroActionAI.SetAIEnable(false);
        robot.heroAutoAttack.autoAttackEnable = false;
        battle.Play(60);
        var facing = robot.transform.Rotation;
        // One raw unit is 1/65536. Its square is below the smallest fixed point step, so a length
        // computed from squares is zero although the positions differ.
        enemy.transform.SetPosition(robot.transform.Position + new FPVector3(FP.FromRaw(1), FP._0, FP._0));
        // The target is named by hand, as AI and auto attack are both off, and the cast is then
        // asked for directly.
        robot.heroAutoAttack.CurCastTargetHandle = enemy.handle;
        List<string> errors = [];
        void Hear(string line) => errors.Add(line);
        SLogger.ErrorFunc += Hear;

        robot.heroActionAI.AutoAttack();

        SLogger.ErrorFunc -= Hear;
        Assert.Equal((Arena.Sweep, facing), (robot.charSkill.GetCurSkill()?.OriginSkillId, robot.transform.Rotation));
        Assert.DoesNotContain(errors, error => error.Contains("rotation是0向量"));
    }

    private static HeadlessBattle Start(AiRateTag tag)
    {
        var battle = WithRates(tag).Start(Arena.Match(Arena.QuietLevel, players: 5));
        battle.Play(20);
        return battle;
    }

    private static Arena WithRates(AiRateTag tag)
    {
        var arena = new Arena();
        // The same tag on each node makes the answer independent of which node applies.
        foreach (var node in arena.Row<AiModelProp>(model => model.Id == 4).RateNodeList)
        {
            node.RateTag = tag;
        }
        return arena;
    }
}
