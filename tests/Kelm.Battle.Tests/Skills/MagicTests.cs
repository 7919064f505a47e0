/*
 * Casts area, tether and flying magics in a started battle and checks on which ticks, where and
 * how often they take effect. A test adds the magic's rows under Id, casts them by running group
 * Id, then steps the battle with Play and reads events, storage, positions or lost health.
 * HitGroup is the group that the magic itself sets off, so its traces show what the magic did.
 * Flight and TetherArena build the rows that several tests share.
 */
using static Kelm.Battle.Tests.SkillBench;

namespace Kelm.Battle.Tests;

public sealed class MagicTests
{
    private const int HitGroup = Id + 1;

    /// <summary>
    /// An interval of 500 spans ten ticks, so a tick is worth 50 and the life of 2000 ends at tick
    /// 40. A delay of 500 moves the first hit to tick 11 but leaves the later ones on 20, 30 and
    /// 40. A limit of 2 stops after two hits, and without repeat the one target is hit once.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, DurationTriggerType.Interval, new[] { 1, 10, 20, 30, 40 })]
    [InlineData(500, true, 0, DurationTriggerType.Interval, new[] { 11, 20, 30, 40 })]
    [InlineData(0, true, 2, DurationTriggerType.Interval, new[] { 1, 10 })]
    [InlineData(0, false, 0, DurationTriggerType.Interval, new[] { 1 })]
    [InlineData(0, true, 0, DurationTriggerType.Enter, new[] { 1 })]
    public void An_area_hits_on_the_ticks_that_its_row_gives(
        int delay,
        bool repeat,
        int limit,
        DurationTriggerType mode,
        int[] expectedTicks
    )
    {
        var hits = new DurationEffectProp
        {
            Id = Id,
            Delay = delay,
            Interval = 500,
            IntervalSkillEffectGroupId = HitGroup,
            IntervalTargetRepeat = repeat,
            IntervalTakeCount = limit,
            DurationTriggerType = mode,
            SearchType = DurationEffectSearchType.Self,
        };
        var arena = new Arena()
            .Add(
                hits,
                new AreaMagicProp
                {
                    Id = Id,
                    Life = 2000,
                    DurationEffectId = Id,
                }
            )
            .AddGroup(Id, Arena.Effect(SkillEffectSearchType.SelfPosition, SkillEffectType.CastAreaMagic, Id))
            .AddGroup(HitGroup, OnTarget(SkillEffectType.ChangeHealth, -1, 1));
        using var battle = arena.Start();

        Run(Id, Caster);

        // The filter itself plays the battle, one tick for each number, so the list must be
        // enumerated once and in order. Ticks 41 to 45 show that nothing hits after the area's
        // life.
        Assert.Equal(
            expectedTicks,
            Enumerable.Range(1, 45).Where(_ => battle.Play(1).Of(e => e.DamageNtf).Count > 0).ToList()
        );
    }

    [Fact]
    public void A_tether_whose_end_kills_its_target_ends_once()
    {
        // The end effect on the target takes its whole health, so the target dies while the tether
        // is ending. If that death ended the tether again, the caster's count would be 2 and a
        // second state change would be sent.
        var arena = TetherArena(new() { CasterEndEffect = HitGroup, ConnectorEndEffect = Id + 2 })
            .AddGroup(Id + 2, OnSelf(SkillEffectType.ChangeHealthRateWithMaxHealth, -10_000));
        using var battle = arena.Start();
        var target = Dummy();

        Run(Id, Caster, target);
        var events = battle.Play(5);

        Assert.True(target.charState.IsDead);
        Assert.Equal(1, Caster.charStorage.GetValue(1));
        Assert.Single(events.Of(e => e.ConnectionMagicStateChange));
    }

    [Fact]
    public void A_tether_leaves_alone_whoever_inherits_its_targets_components()
    {
        using var battle = TetherArena(new() { ConnectorEndEffect = HitGroup }).Start();
        var first = Dummy();
        Run(Id, Caster, first);
        // The first target vanishes while its tether still holds, and a tick passes before the
        // second is made, so that the second can take over what the first gave up.
        first.SetInvalid();
        battle.Play(1);

        var second = Dummy();
        Run(Id, Caster, second);
        battle.Play(8);

        // The second target's own tether accounts for the 1. Had the end of the first tether run
        // on it too, the count would be 2.
        Assert.Equal(1, second.charStorage.GetValue(1));
    }

    [Fact]
    public void An_orb_keeps_circling_where_its_vanished_caster_stood()
    {
        var arena = new Arena()
            .Add(
                Flight(TrackType.Circle, life: 1000, count: 1),
                new CircleTrackProp
                {
                    Id = Id,
                    Speed = 314,
                    Radius = 100,
                }
            )
            .AddGroup(Id, OnSelf(SkillEffectType.CastFlyMagic, Id));
        using var battle = arena.Start();
        var caster = Dummy();
        // Read while the caster is still valid, since the orb is measured against this point after
        // the caster has gone.
        var center = caster.transform.Position;
        Run(Id, caster);
        // The newest entity stands last in the container, so this must follow the cast before
        // anything else is created.
        var orb = FastContainer<Entity>.Instance.Items[FastContainer<Entity>.Instance.Count - 1];

        caster.SetInvalid();
        battle.Play(10);

        // Speed and radius are in hundredths: 3.14 units a second for ten ticks, or half a second,
        // is 1.57 units. That is a quarter of the 6.28 units round a circle of radius 1, which
        // brings the orb to one unit along X.
        var offset = orb.transform.Position - center;
        Assert.Equal(1, offset.X.AsFloat, tolerance: 0.02);
        Assert.Equal(0, offset.Z.AsFloat, tolerance: 0.02);
    }

    [Fact]
    public void An_orb_hits_where_it_has_circled_to()
    {
        const int Shape = Id + 2;
        const int Reach = 100;
        const int Speed = 628;
        var arena = new Arena()
            .Add(
                Flight(TrackType.Circle, life: 3000, count: 1, durationEffect: Id),
                new CircleTrackProp
                {
                    Id = Id,
                    Speed = Speed,
                    Radius = 200,
                },
                new DurationEffectProp
                {
                    Id = Id,
                    Interval = 200,
                    IntervalSkillEffectGroupId = HitGroup,
                    IntervalTargetRepeat = true,
                    SearchType = DurationEffectSearchType.Search,
                    DecisionBoxId = Shape,
                    TargetData = { new SearchTargetTypeInfo { EntityType = GameEntityType.Npc } },
                    SearchTargetInfo = new() { FactionResult = FactionResult.Hostile },
                },
                new ShapeProp
                {
                    ShapeId = Shape,
                    ShapeArray =
                    {
                        new ShapeArray { ShapeType = ShapeType.Circle, Params = { Reach } },
                    },
                }
            )
            .AddGroup(Id, OnSelf(SkillEffectType.CastFlyMagic, Id))
            .AddGroup(HitGroup, OnTarget(SkillEffectType.StorageValue, 1).WithFormula("self:GetStorageValue(1) + 1"));
        using var battle = arena.Start();
        var caster = Dummy();
        Run(Id, caster);
        var orb = FastContainer<Entity>.Instance.Items[FastContainer<Entity>.Instance.Count - 1];
        // One tick is played first, because the target's place is worked out from where the orb
        // then is.
        battle.Play(1);
        // Across the circle from the orb, so that only an orb that has come round reaches it.
        var target = GameWorld.Instance.EntityMgr.CreateCommonNpc(
            Arena.Boss,
            1,
            caster.transform.Position * 2 - orb.transform.Position,
            FPVector3.Forward,
            FP._1,
            FactionType.Team1,
            enableVisibleCtrl: false
        )!;
        // The greatest distance at which a hit is right: the shape's 1 unit, the target's own hit
        // circle, and the way the orb goes in one frame. The last is needed because the orb's
        // position is read before the frame in which the hit lands.
        var reach =
            Reach / 100f + target.entityCollision.HitCircleRadius.AsFloat + Speed / 100f / BattleTimer.FrameRate;

        List<float> distancesAtHits = [];
        // The circle of radius 2 is about 12.57 units round, so at 6.28 units a second the orb
        // needs two seconds for a turn. Three seconds take it past the target, which it reaches
        // after about one.
        for (var frame = 0; frame < 3 * BattleTimer.FrameRate; frame++)
        {
            var hits = target.charStorage.GetValue(1);
            var orbAt = orb.transform.Position;
            battle.Play(1);
            if (target.charStorage.GetValue(1) > hits)
            {
                distancesAtHits.Add((orbAt - target.transform.Position).Magnitude.AsFloat);
            }
        }

        // Assert.All passes on an empty list, so without this line an orb that hit nothing would
        // pass.
        Assert.NotEmpty(distancesAtHits);
        Assert.All(distancesAtHits, distance => Assert.True(distance < reach, $"hit from {distance} units"));
    }

    [Fact]
    public void A_lob_comes_down_on_its_target_a_step_after_its_life_and_finishes_once()
    {
        var arena = new Arena()
            .Add(
                Flight(TrackType.Spline, life: 1000, offsetY: 150, durationEffect: Id),
                new SplineTrackProp
                {
                    Id = Id,
                    GFactor = 100,
                    TowardType = SplineTrackTowardType.FixPosition,
                },
                new DurationEffectProp { Id = Id, FinishSkillEffectGroupId = HitGroup }
            )
            .AddGroup(Id, Arena.Effect(SkillEffectSearchType.TargetPosition, SkillEffectType.CastFlyMagic, Id))
            .AddGroup(HitGroup, OnSelf(SkillEffectType.ChangeHealth, -1));
        using var battle = arena.Start();
        var target = Arena.Hero(1);
        Run(Id, Caster, target);
        // The id is taken now because the steps are picked out by it after the lob has finished.
        var eid = FastContainer<Entity>.Instance.Items[FastContainer<Entity>.Instance.Count - 1].Eid;

        var path = battle.Play(25).Of(e => e.EntityPosChange).Where(step => step.Eid == eid).ToList();

        // A life of 1000 is 20 ticks and the landing takes one more, which makes 21; the remaining
        // event is counted apart. Playing 25 ticks leaves room for surplus steps to show up.
        Assert.Equal(1 + 21, path.Count);
        Assert.Equal(0, path[^1].Y);
        Assert.Equal(target.transform.Position.X.AsFloat, path[^2].X, tolerance: 0.02);
        Assert.Equal(target.transform.Position.Z.AsFloat, path[^2].Z, tolerance: 0.02);
        // The finishing group takes one health from the caster, so finishing twice would show as
        // 2.
        Assert.Equal(1, Caster.HealthLost());
    }

    /// <summary>A flying magic on the track of the same id.</summary>
    private static FlyMagicProp Flight(
        TrackType track,
        int life,
        int count = 0,
        int offsetY = 0,
        int durationEffect = 0
    ) =>
        new()
        {
            Id = Id,
            Life = life,
            Count = count,
            OffsetY = offsetY,
            TrackType = track,
            TrackId = Id,
            DurationEffectId = durationEffect,
        };

    /// <summary>The hit group counts its runs in the storage of whoever it runs on.</summary>
    private static Arena TetherArena(ConnectionProp tether)
    {
        (tether.Id, tether.Duration, tether.Distance) = (Id, 150, 2000);
        // Id, duration and distance are overwritten above, so callers give only the end effects. A
        // duration of 150 is three ticks. The hit group reads and writes the same unit, so a
        // second run on it turns 1 into 2.
        return new Arena()
            .Add(tether)
            .AddGroup(Id, OnTarget(SkillEffectType.ConnectionEffect, Id))
            .AddGroup(HitGroup, OnSelf(SkillEffectType.StorageValue, 1).WithFormula("self:GetStorageValue(1) + 1"));
    }
}
