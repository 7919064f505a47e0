/*
 * Builds the skills, statuses and effects of the arena as rows that refer to each other by number.
 * A cast goes from the skill row to its stage, from there to an action, and at frame 4 of the
 * action to an effect group; a step of that group deals damage itself or starts a magic, a link or
 * a status, which may run a further group. AddSkills adds the whole set, AddSkill writes the rows
 * that a skill needs to be cast, and AddCard adds a strengthened twin on top. The group under the
 * skill's own id must be added separately, through AddGroup.
 */
namespace Kelm.Battle.Tests;

internal sealed partial class Arena
{
    // A skill's id is also that of its card, its stage, its action and its effect group.
    public const int Shot = 1;
    public const int Bite = 2;
    /// <summary>
    /// Ids 11 to 13 come from AddArcherCards and 21 to 23 from AddWardenCards. All six have a
    /// strengthened form, which Shot and Bite, the normal attacks, lack.
    /// </summary>
    public const int Volley = 11;
    public const int Blast = 12;
    public const int Dash = 13;
    public const int Tether = 21;
    public const int Summon = 22;
    public const int Sweep = 23;

    /// <summary>Added to a card's skill id, the id of its strengthened form.</summary>
    public const int Strengthened = 100;

    /// <summary>
    /// MarkStatus and ShieldStatus may both be 1 because they are keys of different tables,
    /// StatusEffectProp and DamageChangeStatusEffectProp.
    /// </summary>
    public const int MarkStatus = 1;
    public const int HasteStatus = 2;
    public const int StunStatus = 3;
    public const int ShieldStatus = 1;

    // Effect groups that magics, statuses and items run.
    private const int HitGroup = 201;
    private const int BlastGroup = 202;
    private const int HasteGroup = 203;
    private const int StunGroup = 204;
    /// <summary>
    /// StunningGroup puts StunStatus on a target; StunGroup is what that status then runs.
    /// </summary>
    private const int StunningGroup = 205;
    private const int HealGroup = 206;

    /// <summary>
    /// The parameters are positional and their meaning depends on the effect type. Id stays unset
    /// until AddGroup numbers the step.
    /// </summary>
    public static SkillEffectProp Effect(SkillEffectSearchType search, SkillEffectType type, params int[] parameters) =>
        new()
        {
            SearchType = search,
            SkillEffectType = type,
            SkillEffectTypeParam = { parameters },
            TriggerCombatType = 1,
        };

    /// <summary>Numbers the rows as the steps of one effect group.</summary>
    public Arena AddGroup(int group, params SkillEffectProp[] steps)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            // The first step of group 201 becomes 201001 and the second step of group 1 becomes
            // 1002. A group of more than 1000 steps would run into the ids of the next. Any Id
            // already set is overwritten, so one step object must not be put into two groups.
            steps[i].Id = group * 1000 + i + 1;
        }
        return Add(steps);
    }

    /// <summary>
    /// The condition applies to the NPC entry alone; the hero entry keeps the default. New objects
    /// are built on each call, so no two rows share them.
    /// </summary>
    private static SearchTargetTypeInfo[] Characters(SearchCondition condition = SearchCondition.None) =>
        [
            new() { EntityType = GameEntityType.Hero },
            new() { EntityType = GameEntityType.Npc, SearchCondition = condition },
        ];

    /// <summary>
    /// Aiming asks for one target, while Hits and the sweep leave the count at 0.
    /// </summary>
    private static SearchTargetInfo Enemies(int count = 0) =>
        new() { FactionResult = FactionResult.Hostile, TargetCount = count };

    private static ShapeProp Circle(int id, int radius) =>
        new()
        {
            ShapeId = id,
            ShapeArray =
            {
                new ShapeArray { ShapeType = ShapeType.Circle, Params = { radius } },
            },
        };

    /// <summary>
    /// Only the first of the six parameters is used here; the zeros keep the others in place.
    /// </summary>
    private static SkillEffectProp Damage(SkillEffectSearchType search, int attackRate) =>
        Effect(search, SkillEffectType.NormalDamage, attackRate, 0, 0, 0, 0, 0);

    /// <summary>
    /// Describes a hit that searches the given shape for hostile heroes and NPCs and runs the group
    /// on them. The magic that uses it names it through DurationEffectId.
    /// </summary>
    private static DurationEffectProp Hits(int id, int shape, int group, int delay) =>
        new()
        {
            Id = id,
            Delay = delay,
            IntervalSkillEffectGroupId = group,
            SearchType = DurationEffectSearchType.Search,
            DecisionBoxId = shape,
            TargetData = { Characters() },
            SearchTargetInfo = Enemies(),
        };

    /// <summary>
    /// The order of these calls is free, as they only append rows and none reads back what another
    /// added.
    /// </summary>
    private void AddSkills()
    {
        AddStatuses();
        AddAttacks();
        AddArcherCards();
        AddWardenCards();
    }

    private void AddStatuses()
    {
        // The mark has no duration and no effect group, so it is only a status to be present or
        // absent. The shield's values are formula texts: Load turns the first into "_1 =
        // function() return self.Attack end". "0" is a formula too, since only an empty text is
        // skipped.
        Add(
            new StatusEffectProp { Id = MarkStatus, MaxLayer = 1 },
            new StatusEffectProp
            {
                Id = HasteStatus,
                StatusEffectType = StatusEffectType.Buff,
                Duration = 3000,
                MaxLayer = 1,
                CanDeadClear = true,
                CanReplace = true,
                SkillEffectId = HasteGroup,
            },
            new StatusEffectProp
            {
                Id = StunStatus,
                StatusEffectType = StatusEffectType.Control,
                Duration = 800,
                MaxLayer = 1,
                CanDeadClear = true,
                SkillEffectId = StunGroup,
            },
            new DamageChangeStatusEffectProp
            {
                Id = ShieldStatus,
                Duration = 3000,
                CanDeadClear = true,
                IsShield = true,
                TriggerCondition = DamageChangeStatusEffectCondType.Damage,
                TotalValue = "self.Attack",
                ChangeValue = "0",
            }
        );
        AddGroup(
            HasteGroup,
            Effect(
                SkillEffectSearchType.Target,
                SkillEffectType.BuffChangeProperty,
                (int)AttrType.MoveSpeedAdditionRate,
                0,
                3000,
                0,
                0,
                0
            )
        );
        // Both steps are needed for a full stun: one stops movement, the other casting.
        AddGroup(
            StunGroup,
            Effect(SkillEffectSearchType.Target, SkillEffectType.BuffForbidMovement),
            Effect(SkillEffectSearchType.Target, SkillEffectType.BuffForbidCastSkill)
        );
        AddGroup(StunningGroup, Effect(SkillEffectSearchType.Target, SkillEffectType.AddState, StunStatus));
        AddGroup(HealGroup, Effect(SkillEffectSearchType.Self, SkillEffectType.ChangeHealth, 30_000, 1));
        // Shared by the shot, the volley and a broken tether, so changing its damage changes all
        // three.
        AddGroup(HitGroup, Damage(SkillEffectSearchType.Target, 10_000));
    }

    private void AddAttacks()
    {
        AddSkill(
            new()
            {
                SkillId = Shot,
                SkillType = SkillType.Normal,
                Cooldown = 700,
            },
            SkillCastSelectParamType.EnemyTarget,
            range: 500
        );
        // The shot does no damage by itself: this step launches a flying magic, the magic follows
        // the track of the same id, and the track runs HitGroup on the target it is locked on.
        AddGroup(Shot, Effect(SkillEffectSearchType.Target, SkillEffectType.CastFlyMagic, Shot));
        Add(
            new FlyMagicProp
            {
                Id = Shot,
                Life = 2000,
                TrackId = Shot,
                Count = 1,
                OffsetY = 100,
            },
            new LineTrackProp
            {
                Id = Shot,
                Speed = 1500,
                TowardType = LineTrackTowardType.Target,
                LockTargetSkillEffectId = HitGroup,
            }
        );

        AddSkill(
            new()
            {
                SkillId = Bite,
                SkillType = SkillType.Normal,
                Cooldown = 1000,
            },
            SkillCastSelectParamType.EnemyTarget,
            range: 200
        );
        // Bite hits its target directly, with no magic in between.
        AddGroup(Bite, Damage(SkillEffectSearchType.Target, 10_000));
    }

    private void AddArcherCards()
    {
        AddCard(new() { SkillId = Volley }, SkillCastSelectParamType.Rect);
        AddGroup(Volley, Effect(SkillEffectSearchType.PointerRotation, SkillEffectType.CastFlyMagic, Volley));
        // Three projectiles fly in a fixed direction rather than at a target, so they hit through
        // the duration effect below, which searches BodyShape.
        Add(
            new FlyMagicProp
            {
                Id = Volley,
                Life = 600,
                TrackId = Volley,
                Count = 3,
                HalfAngle = 20,
                DurationEffectId = Volley,
                DestoryWhenTriggerDead = true,
            },
            new LineTrackProp
            {
                Id = Volley,
                Speed = 1200,
                TowardType = LineTrackTowardType.FixDirection,
            },
            Hits(Volley, BodyShape, HitGroup, delay: 0)
        );

        AddCard(new() { SkillId = Blast }, SkillCastSelectParamType.RangePosition);
        AddGroup(Blast, Effect(SkillEffectSearchType.PointerPosition, SkillEffectType.CastAreaMagic, Blast));
        // The attack rate is 0 because the formula supplies the damage: with HeroAttack at 5000,
        // that is 5000 plus a random part of up to 2000. AddGroup gives the step the id 202001,
        // and Load names the formula's function after it, so the step has to go through AddGroup.
        var blast = Damage(SkillEffectSearchType.Target, 0);
        (blast.UseFormula, blast.Formula) = (true, "trigger.Attack + local_var:Rand(0, 2000)");
        AddGroup(BlastGroup, blast);
        // Blast is the key of the magic, of its duration effect and of the circle, each in its own
        // table. The hit comes at 400, within the area's life of 1000.
        Add(
            new AreaMagicProp
            {
                Id = Blast,
                Life = 1000,
                DurationEffectId = Blast,
            },
            Hits(Blast, Blast, BlastGroup, delay: 400),
            Circle(Blast, 250)
        );

        // Dash holds up to two charges. Its Cooldown is unset, so AddCard makes it 6000, next to
        // the interval of 1000 between casts.
        AddCard(
            new()
            {
                SkillId = Dash,
                SkillCdType = SkillCDType.Count,
                CountCdTypeMaxCount = 2,
                CountCdTypeCastInterval = 1000,
            },
            SkillCastSelectParamType.Rect
        );
        AddGroup(
            Dash,
            Effect(SkillEffectSearchType.Self, SkillEffectType.CastMoveMagic, Dash, 3),
            Effect(SkillEffectSearchType.Self, SkillEffectType.AddDamageChangeState, ShieldStatus)
        );
        // Dash has no track of its own and moves along the volley's. Changing the speed of that
        // track changes the dash, and also the sweep's push, which casts this same magic.
        Add(
            new CharMoveMagicProp
            {
                Id = Dash,
                Life = 250,
                TrackId = Volley,
            }
        );
    }

    private void AddWardenCards()
    {
        // RandomTarget replaces the default choice of the nearest NPC. As the aim is EnemyTarget,
        // AddSkill also forbids casting without a target.
        AddCard(new() { SkillId = Tether }, SkillCastSelectParamType.EnemyTarget, SearchCondition.RandomTarget);
        AddGroup(Tether, Effect(SkillEffectSearchType.Target, SkillEffectType.ConnectionEffect, Tether));
        // Lasting the full 1000 leads to the stun, through StunningGroup, StunStatus and
        // StunGroup; breaking the link earlier leads to an ordinary hit instead.
        Add(
            new ConnectionProp
            {
                Id = Tether,
                Duration = 1000,
                Distance = 800,
                ConnectorEndEffect = StunningGroup,
                ConnectorBreakEffect = HitGroup,
            }
        );

        // An explicit cooldown is kept by AddCard, so the strengthened form gets 10,000.
        AddCard(new() { SkillId = Summon, Cooldown = 20_000 }, SkillCastSelectParamType.Self);
        AddGroup(Summon, Effect(SkillEffectSearchType.SelfPosition, SkillEffectType.CreateNpc, Pet, 0, 100, 0, 0, 0));

        AddCard(new() { SkillId = Sweep }, SkillCastSelectParamType.Sector);
        // This step finds its own targets, so it needs a shape and a search of its own, where the
        // other damage steps act on a target they are given. The sector row below has the same id
        // and reaches 500, the cast range of a card.
        var sweep = Damage(SkillEffectSearchType.Search, 15_000);
        (sweep.DecisionBoxId, sweep.SearchTargetInfo) = (Sweep, Enemies());
        // A repeated protobuf field has no setter, so the targets are added to it and not
        // assigned.
        sweep.TargetData.AddRange(Characters());
        AddGroup(Sweep, sweep, Effect(SkillEffectSearchType.Target, SkillEffectType.CastMoveMagic, Dash, 4));
        Add(
            new ShapeProp
            {
                ShapeId = Sweep,
                ShapeArray =
                {
                    new ShapeArray { ShapeType = ShapeType.Sector, Params = { 500, 45 } },
                },
            }
        );
    }

    private void AddCard(
        SkillProp skill,
        SkillCastSelectParamType aim,
        SearchCondition choice = SearchCondition.Nearest
    )
    {
        // Zero counts as unset and becomes 6000, so a card without any cooldown can't be made
        // through this method.
        skill.Cooldown = skill.Cooldown == 0 ? 6000 : skill.Cooldown;
        AddSkill(skill, aim, range: 500, choice);
        // The copy must come after AddSkill, which fills in the type and the stage. It is a deep
        // copy, so the changes below leave the plain card alone. Its stage still has the plain id:
        // skill 111 runs stage 11, and a change to that stage or its effects reaches both forms,
        // while a later change to the plain skill row does not.
        var strengthened = skill.Clone();
        strengthened.SkillId += Strengthened;
        // Halves the final cooldown, so the default of 6000 becomes 3000.
        strengthened.Cooldown /= 2;
        Add(strengthened);
    }

    private void AddSkill(
        SkillProp skill,
        SkillCastSelectParamType aim,
        int range,
        SearchCondition choice = SearchCondition.Nearest
    )
    {
        var id = skill.SkillId;
        var isAttack = skill.SkillType == SkillType.Normal;
        // Any type other than Normal ends up as Common, so a card need not state one.
        skill.SkillType = isAttack ? SkillType.Normal : SkillType.Common;
        skill.MultiStageSkillArray.Add(new MultiStageSkillArray { SkillId = id });
        // Targets are searched for 200 beyond the cast range: 700 for a card, 400 for Bite. Cards
        // get priority 2 over the 1 of attacks.
        Add(
            skill,
            new SubSkillProp
            {
                SubSkillId = id,
                ActionId = { id },
                Priority = isAttack ? 1 : 2,
                SelectParamType = aim,
                SelectParamParams = { range, aim == SkillCastSelectParamType.Sector ? 9000 : 200 },
                MaxCastRange = range,
                AiRange = range,
                SearchRange = range + 200,
                CanEmptyTargetCast = aim != SkillCastSelectParamType.EnemyTarget,
                CheckView = true,
                AutoTargetData = { Characters(choice) },
                AutoSearchTargetInfo = Enemies(1),
                ManualTargetData = { Characters(choice) },
                ManualSearchTargetInfo = Enemies(1),
            },
            new SkillEffectExeProp
            {
                Id = id,
                Name = "cast",
                TotalFrame = 12,
                SpeedRate = 100,
                EffectExeArray =
                {
                    new EffectExeArray
                    {
                        // Runs the effect group with the skill's own id on frame 4 of 12. Without
                        // an AddGroup call for that id, the cast would name a group that has no
                        // steps.
                        Frame = 4,
                        EffectGroupId = id,
                        Priority = -1,
                    },
                },
            }
        );
    }
}
