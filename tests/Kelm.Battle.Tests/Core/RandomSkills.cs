/*
 * Fills an arena with seeded random rows whose effects refer to one another. Build empties six
 * cards, gives each six random operations, and adds twelve ids with two operations each;
 * AddStatuses and AddMagics then add the status, trigger, magic and track rows under those same
 * ids. The references are drawn from that one range by AnyId and MaybeId, which is how a chain of
 * effects can lead back to itself. One Random feeds all of it, so the order of calls and of fields
 * decides what a seed yields. The caller still has to load the arena that Build returns.
 */
using static RES.SkillEffectType;

namespace Kelm.Battle.Tests;

/// <summary>
/// Replaces what the arena's cards do with a reproducible tangle of statuses, triggers and magics that run each
/// other's effect groups: the re-entrance that hand-written content reaches only by accident.
/// </summary>
internal sealed class RandomSkills(int seed)
{
    /// <summary>
    /// Random rows take the ids 300 to 311, and the buff groups that go with them take 312 to 323,
    /// so a change of IdCount moves the second range too.
    /// </summary>
    private const int FirstId = 300;
    private const int IdCount = 12;

    private static readonly int[] sCards =
    [
        Arena.Volley,
        Arena.Blast,
        Arena.Dash,
        Arena.Tether,
        Arena.Summon,
        Arena.Sweep,
    ];
    /// <summary>
    /// Buffs are chosen by their numeric range, so an enum value added inside it joins in by itself
    /// and changes what each seed yields.
    /// </summary>
    private static readonly SkillEffectType[] sBuffs =
    [
        .. Enum.GetValues<SkillEffectType>().Where(type => type is >= BuffChangeProperty and <= BuffForbidGather),
    ];

    private readonly Random mRandom = new(seed);

    public Arena Build()
    {
        var arena = new Arena();
        // An effect's id divided by 1000 is its group, so this drops the operations of the six
        // cards and leaves other rows alone. Without it the hand-written operations would stay
        // beside the random ones.
        arena.Rows.RemoveAll(row => row is SkillEffectProp effect && sCards.Contains(effect.Id / 1000));
        foreach (var group in sCards.Concat(Enumerable.Range(FirstId, IdCount)))
        {
            // Six groups of six and twelve groups of two make 60 random operations. The list is
            // built before AddGroup is called, so its draws are finished by then.
            arena.AddGroup(group, [.. Enumerable.Range(0, sCards.Contains(group) ? 6 : 2).Select(_ => Operation())]);
        }
        for (var id = FirstId; id < FirstId + IdCount; id++)
        {
            AddStatuses(arena, id);
            AddMagics(arena, id);
        }
        // The id names one of the TriggerProp rows that AddStatuses has just added, so soldiers
        // set off random groups too.
        arena.Row<NpcProp>(npc => npc.Id == Arena.Soldier).TriggerId.Add(AnyId());
        foreach (var hero in arena.Rows.OfType<HeroProp>())
        {
            // The two draws are independent, so a hero can get the same trigger twice.
            hero.TriggerId.Add([AnyId(), AnyId()]);
        }
        return arena;
    }

    private void AddStatuses(Arena arena, int id)
    {
        // Id 305, for example, gets its buffs from group 317, outside the range that AnyId draws
        // from.
        var buffs = id + IdCount;
        arena.AddGroup(buffs, Buff(), Buff());
        // These rows share an id but differ in type, so an id drawn by Operation finds a row
        // whichever kind of state it adds. The trigger's condition is picked between any value and
        // one of the first two numbers, which makes those two come up more often. Its duration is
        // five times a drawn time, 500 to 9995, so triggers tend to outlive the other states.
        arena.Add(
            new StatusEffectProp
            {
                Id = id,
                StatusEffectType = Any<StatusEffectType>(),
                OverlapType = Any<StatusEffectOverlapType>(),
                CanDeadClear = Flip(),
                CanReplace = Flip(),
                Duration = Time(),
                Interval = 700,
                MaxLayer = 3,
                SkillEffectId = buffs,
                IntervalSkillEffectId = MaybeId(),
                FinishSkillEffectId = MaybeId(),
                Scale = Pick(0, 150),
            },
            new TriggerStatusEffectProp
            {
                Id = id,
                Condition = Pick(
                    Any<TriggerStatusEffectConditionType>(),
                    (TriggerStatusEffectConditionType)mRandom.Next(2)
                ),
                ConditionParam = { 0 },
                CanDeadClear = Flip(),
                Duration = Time() * 5,
                TriggerInterval = Pick(0, 500),
                MaxTriggerCount = Pick(1, 5),
                TriggerRate = 80,
                SkillEffectId = Pick(0, buffs),
                SkillEffectTrigger = Any<TriggerStatusEffectTargetType>(),
                SkillEffectTarget = Any<TriggerStatusEffectTargetType>(),
                TriggerSkillEffectId = AnyId(),
            },
            new DamageChangeStatusEffectProp
            {
                Id = id,
                TriggerCondition = Any<DamageChangeStatusEffectCondType>(),
                CanDeadClear = Flip(),
                Duration = Time(),
                IsShield = Flip(),
                TotalValue = "4000",
                ChangeValue = "local_var.Damage / 2",
                SkillEffectId = Pick(0, buffs),
                FinishEffectId = MaybeId(),
            },
            new TriggerProp
            {
                Id = id,
                Condition = Any<TriggerConditionType>(),
                SkillEffectId = AnyId(),
                TriggerDestroy = Flip(),
            }
        );
    }

    private void AddMagics(Arena arena, int id)
    {
        // Works on a copy, so that Blast keeps its own row while the new one inherits the fields
        // not set below.
        var hits = arena.Row<DurationEffectProp>(row => row.Id == Arena.Blast).Clone();
        (hits.Id, hits.Delay, hits.Interval, hits.IntervalTakeCount) = (id, Pick(0, 200), 300, Pick(1, 2));
        (hits.IntervalSkillEffectGroupId, hits.FinishSkillEffectGroupId) = (AnyId(), MaybeId());
        // A line, a spline and a circle row follow under the same id, so TrackId leads to a row
        // for each of these types.
        var track = Any<TrackType>();
        // The character move is limited to line and spline tracks, while the flying magic may draw
        // any track type.
        arena.Add(
            hits,
            new AreaMagicProp
            {
                Id = id,
                Life = Time(),
                DurationEffectId = id,
            },
            new FlyMagicProp
            {
                Id = id,
                Life = Time(),
                DurationEffectId = id,
                TrackType = track,
                TrackId = id,
                Count = 1,
                DestoryWhenTriggerDead = Flip(),
            },
            new CharMoveMagicProp
            {
                Id = id,
                Life = 300,
                DurationEffectId = MaybeId(),
                TrackType = Pick(TrackType.Line, TrackType.Spline),
                TrackId = id,
            },
            new LineTrackProp
            {
                Id = id,
                Speed = 900,
                TowardType = Any<LineTrackTowardType>(),
                IgnoreCollider = Flip(),
                LockTargetSkillEffectId = MaybeId(),
            },
            new SplineTrackProp
            {
                Id = id,
                HorSpeed = 600,
                GFactor = 100,
                TowardType = Any<SplineTrackTowardType>(),
            },
            new CircleTrackProp
            {
                Id = id,
                Speed = 500,
                Radius = 200,
            },
            new ConnectionProp
            {
                Id = id,
                Duration = Time(),
                Distance = 600,
                CasterDeadEffect = MaybeId(),
                CasterEndEffect = MaybeId(),
                CasterBreakEffect = MaybeId(),
                CasterDeadConnecterEffect = MaybeId(),
                ConnectorEndEffect = MaybeId(),
                ConnectorBreakEffect = MaybeId(),
            }
        );
    }

    private SkillEffectProp Operation()
    {
        // Target is listed twice to make it twice as likely as Self. These three values are drawn
        // for every operation, even where the chosen case ignores them, so removing an unused one
        // would change each seed's content.
        var units = Pick(SkillEffectSearchType.Self, SkillEffectSearchType.Target, SkillEffectSearchType.Target);
        var anywhere = Any<SkillEffectSearchType>();
        var card = Pick(sCards);
        // Five outcomes in sixteen add a state, the most common result, against two that clear
        // states or change layers, so states pile up and meet. Both health changes and damage can
        // kill, which brings the dead-unit paths into play.
        return mRandom.Next(16) switch
        {
            < 5 => Arena.Effect(units, Pick(AddState, AddTriggerState, AddDamageChangeState), AnyId()),
            5 => Arena.Effect(
                units,
                Pick(ClearState, ClearTriggerState, ClearDamageChangeState, ChangeStateLayer),
                AnyId(),
                1
            ),
            6 => Arena.Effect(units, ClearStateType, (int)Any<StatusEffectType>()),
            7 => Arena.Effect(units, Pick(NormalDamage, IndirectAdvancedDamage, Heal), 20_000, 0, 0, 0, 0, 0),
            8 or 9 => Arena.Effect(units, ChangeHealthRateWithMaxHealth, Pick(-2000, -10_000, 3000), 1),
            10 => Arena.Effect(anywhere, Pick(CastFlyMagic, CastAreaMagic), AnyId()),
            11 => Arena.Effect(units, CastMoveMagic, AnyId(), mRandom.Next(8)),
            12 => Arena.Effect(units, ConnectionEffect, AnyId()),
            13 => Arena.Effect(
                units,
                Pick(ReplaceSkill, StartCooldown, ClearWaitCd, ChangeSkillActionGroup, CopyCastSkill, RandSkill),
                card,
                card + Arena.Strengthened,
                1
            ),
            14 => Arena.Effect(
                anywhere,
                Pick(FlashMovement, ChangeExp, GetCrystal, StoragePosition, StorageToward),
                200,
                0,
                0
            ),
            _ => Arena.Effect(
                SkillEffectSearchType.SelfPosition,
                CreateNpc,
                Pick(Arena.Pet, Arena.Tower),
                0,
                100,
                0,
                0,
                mRandom.Next(2)
            ),
        };
    }

    /// <summary>
    /// Draws one buff type but fills the same parameter places whatever the type is, so a buff can
    /// receive numbers that hand-written content would not give it.
    /// </summary>
    private SkillEffectProp Buff() =>
        Arena.Effect(
            SkillEffectSearchType.Target,
            Pick(sBuffs),
            mRandom.Next(5),
            mRandom.Next(2),
            -200,
            mRandom.Next(2),
            1,
            100
        );

    private int AnyId() => FirstId + mRandom.Next(IdCount);

    /// <summary>
    /// Two times in three this gives 0, an id under which no row is added here; otherwise it costs
    /// a second draw.
    /// </summary>
    private int MaybeId() => mRandom.Next(3) == 0 ? AnyId() : 0;

    /// <summary>
    /// The upper bound is exclusive, so the range is 100 to 1999.
    /// </summary>
    private int Time() => mRandom.Next(100, 2000);

    private bool Flip() => Pick(false, true);

    /// <summary>
    /// Takes every declared value, including a zero member if the enum has one.
    /// </summary>
    private T Any<T>()
        where T : struct, Enum => Pick(Enum.GetValues<T>());

    /// <summary>
    /// All the choices are evaluated before one is taken, so a choice that draws for itself
    /// advances the sequence even when it is not picked. At least one choice is needed, or the
    /// index fails.
    /// </summary>
    private T Pick<T>(params T[] choices) => choices[mRandom.Next(choices.Length)];
}
