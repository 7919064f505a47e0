/*
 * Checks the rows of the skill effect table against one another and against the tables that refer
 * to their groups. Check first applies the rules that hold for each row, then goes through
 * Signatures to test the parameters of each operation, and last calls the private checks that
 * depend on where a group is used. Those collect group numbers from other tables and compare them
 * with the group contained in a row's id. A breach is reported and the checks go on, so a later
 * rule may meet rows that an earlier one refused.
 */
using RES;
using static Kelm.ContentBuild.Referents;
using static RES.SkillEffectType;

namespace Kelm.ContentBuild;

/// <summary>What must hold for effect groups. The battle's operations read their parameters unchecked.</summary>
internal static class EffectRules
{
    /// <summary>A row's id is its group times this, plus its order in the group.</summary>
    public const int RowsPerGroup = 1000;

    private const int MaxAttributeChanges = 5;
    private const string Parameters = "skill_effect_type_param";

    /// <summary>
    /// Static fields are initialised in the order they are written, so these two must stay above
    /// Signatures. Below it they would enter the table as null, which means "names nothing", and
    /// their checks would silently vanish.
    /// </summary>
    private static readonly Referent TriggerStatus = Row<TriggerStatusEffectProp>();
    private static readonly Referent DamageStatus = Row<DamageChangeStatusEffectProp>();

    /// <summary>
    /// The default entry is the value 0, so a row that leaves out its operation is refused as well.
    /// </summary>
    private static readonly SkillEffectType[] WithoutHandler =
    [
        default,
        AddAura,
        RemoveAura,
        CreateViewArea,
        DestoryTargets,
        TempChangeProperty,
        TempConditionChangeProperty,
        GroupFlash,
        BuffConditionChangeProperty,
        BuffInvisible,
        BuffSetFlag,
        IsTargetCountGreaterEqualThan,
        IsTargetType,
    ];

    /// <summary>For each operation that has parameters: how many it always reads, and what the first ones name.</summary>
    private static readonly (SkillEffectType[] Types, int Count, Referent?[] Names)[] Signatures =
    [
        ([AddState, ClearState, IsInState], 1, [Status]),
        ([ChangeStateLayer, ChangeStateLeftTime, IsStateLayerGreaterEqualThan], 2, [Status]),
        ([AddTriggerState, ClearTriggerState, IsInTriggerState], 1, [TriggerStatus]),
        ([ChangeTriggerStateLeftTime], 2, [TriggerStatus]),
        ([AddDamageChangeState, ClearDamageChangeState, IsInDamageChangeState], 1, [DamageStatus]),
        ([ChangeDamageStateLeftTime], 2, [DamageStatus]),
        ([ClearStateType, IsInStateType, BuffImmuneStateType], 1, []),
        ([CastFlyMagic], 1, [Row<FlyMagicProp>()]),
        ([CastMoveMagic], 2, [Row<CharMoveMagicProp>()]),
        ([CastAreaMagic], 1, [Row<AreaMagicProp>()]),
        ([ConnectionEffect], 1, [Row<ConnectionProp>()]),
        ([CreateNpc], 6, [Npc]),
        ([NormalDamage, AdvancedDamage, IndirectNormalDamage, IndirectAdvancedDamage, Heal], 6, []),
        ([ChangeHealth, ChangeHealthRateWithMaxHealth, ChangeHealthRateWithCurrentHealth], 1, []),
        ([ChangeSkillCoolDown], 4, [Skill]),
        ([ClearWaitCd, StartCooldown, CopyCastSkill], 1, [Skill]),
        ([ChangeCopySkillCooldown], 3, [Skill]),
        ([ReplaceSkill], 3, [Skill, Skill]),
        ([SetSkillDamageState], 3, [null, Skill, Status]),
        ([ChangeSkillActionGroup], 1, [Row<SkillEffectExeProp>()]),
        ([FlashMovement], 3, [null, Effect, Effect]),
        ([GetCrystal, ChangeExp, ChangeGold, SetRecordMoveDist, CreateShadow], 1, []),
        ([ProbabilityLess, IsHealthGreaterThan, RecordMoveDistGreaterEqualThan], 1, []),
        ([StorageValue, StartRecordMoveDist, BuffFactionView, BuffScreenInk], 2, []),
        ([BuffChangeProperty], 3, []),
        ([ShakeScreen, ModelShake], 6, []),
    ];

    public static void Check(TableSet tables)
    {
        var ids = tables.All<SkillEffectProp>().Select(row => row.Id).ToHashSet();
        // For ids, 12001 passes as the first row of group 12, and 12003 passes only if 12002
        // exists. 12000 has order 0 and fails, as does every id up to 1000, whose group would be
        // 0. A group of 1000 rows would run into the next group's order 0 and fail the same way.
        var rows = tables
            .Check<SkillEffectProp>()
            .Must(
                "id",
                row => row.Id > RowsPerGroup && (Order(row) == 1 || (Order(row) > 1 && ids.Contains(row.Id - 1))),
                $"be group * {RowsPerGroup} + order, both counted from 1 and the order without a gap"
            )
            .Must(
                "skill_effect_type",
                row => !WithoutHandler.Contains(row.SkillEffectType),
                "be an operation that does something"
            )
            .Must(
                "use_formula",
                row => row.UseFormula == (row.Formula.Length > 0),
                "be set exactly when there is a formula"
            )
            .Must("success_cond", row => NameEarlierRows(row, row.SuccessCond), "name earlier rows of the group")
            .Must("failure_cond", row => NameEarlierRows(row, row.FailureCond), "name earlier rows of the group")
            .Must(
                "target_success_cond",
                row => NameEarlierRows(row, row.TargetSuccessCond),
                "name earlier rows of the group"
            )
            .Must(
                "target_failure_cond",
                row => NameEarlierRows(row, row.TargetFailureCond),
                "name earlier rows of the group"
            )
            .Refers("hit_effect_id", Effect);
        // The pattern needs two entries to match; a row with fewer is caught by the count of 3 in
        // Signatures.
        rows.Where(row => row is { SkillEffectType: BuffChangeProperty, SkillEffectTypeParam: [_, not 0, ..] })
            .Must(Parameters, row => row.SkillEffectTypeParam.Count >= 6, "hold 6 numbers for a computed amount");

        foreach (var (types, count, names) in Signatures)
        {
            // Damage and healing rows may hold fewer numbers when they use a formula. Other
            // operations need the full count with or without one.
            var matching = rows.Where(row => types.Contains(row.SkillEffectType))
                .Must(
                    Parameters,
                    row => row.SkillEffectTypeParam.Count >= count || (row.UseFormula && IsDamageOrHeal(row)),
                    $"hold at least {count} numbers"
                );
            for (var i = 0; i < names.Length; i++)
            {
                if (names[i] is { } referent)
                {
                    // The index makes Refers look at a single entry: for SetSkillDamageState,
                    // entry 0 is not looked up, entry 1 must be a skill and entry 2 a status.
                    // Refers skips entries that are missing or 0, so a 0 passes as "none", and a
                    // list that is too short is reported by the count alone.
                    matching.Refers($"{Parameters}[{i}]", referent);
                }
            }
        }

        CheckSearches(tables, rows);
        CheckStatusGroups(tables, rows);
        CheckOwners(tables, rows);
        CheckGroupsWithoutCast(tables, rows);
    }

    private static void CheckSearches(TableSet tables, RowCheck<SkillEffectProp> rows)
    {
        // Several rows can share a shape id, and each of them must have a part with the priority.
        // An unknown id gives an empty group, for which All is true, so a missing shape is
        // reported once, by Needs, and not again as a wrong priority.
        var shapes = tables.All<ShapeProp>().ToLookup(shape => shape.ShapeId);
        rows.Where(row => row.SearchType == SkillEffectSearchType.Search)
            .Needs("decision_box_id", Shape)
            .Needs("target_data")
            .Must(
                "decision_priority",
                row =>
                    shapes[row.DecisionBoxId]
                        .All(shape => shape.ShapeArray.Any(part => part.Priority == row.DecisionPriority)),
                "be the priority of a part of the shape, or the row acts on nobody"
            );
    }

    // These operations read the status that runs them.
    private static void CheckOwners(TableSet tables, RowCheck<SkillEffectProp> rows)
    {
        // The two sets stay apart because the operations need different owners: a taunt belongs in
        // the group that a status_effect_prop installs, the others in the group that a trigger
        // status fires, not the one it installs.
        var installed = tables.All<StatusEffectProp>().Select(status => status.SkillEffectId).ToHashSet();
        var fired = tables.All<TriggerStatusEffectProp>().Select(status => status.TriggerSkillEffectId).ToHashSet();
        rows.Where(row => row.SkillEffectType == BuffTaunt)
            .Must(
                "skill_effect_type",
                row => installed.Contains(Group(row)),
                "be in the group of a status_effect_prop"
            );
        rows.Where(row => row.SkillEffectType is CopyCastSkill or RandSkill)
            .Must("skill_effect_type", row => fired.Contains(Group(row)), "be in a group that a trigger status fires");
    }

    // A status undoes its group when it ends, which works for the status operations only.
    private static void CheckStatusGroups(TableSet tables, RowCheck<SkillEffectProp> rows)
    {
        // A trigger status names two groups. Only its skill_effect_id is collected here; the group
        // it fires may hold other operations.
        HashSet<int> undone =
        [
            .. tables.All<StatusEffectProp>().Select(status => status.SkillEffectId),
            .. tables.All<TriggerStatusEffectProp>().Select(status => status.SkillEffectId),
            .. tables.All<DamageChangeStatusEffectProp>().Select(status => status.SkillEffectId),
        ];
        rows.Where(row => undone.Contains(Group(row)))
            .Must("skill_effect_type", IsStatusOperation, "be a buff_ operation in the group of a status");

        // Counts in every group, whether a status uses it or not. Skip passes over the first five
        // changes in table order, so a group with seven reports its last two, and the condition
        // that is always false turns each row handed over into a breach.
        var changes = tables
            .All<SkillEffectProp>()
            .Where(row => row.SkillEffectType == BuffChangeProperty)
            .GroupBy(Group);
        tables
            .Check(changes.SelectMany(group => group.Skip(MaxAttributeChanges)))
            .Must("skill_effect_type", _ => false, $"change at most {MaxAttributeChanges} attributes in one group");
    }

    // Damage and healing scale with the level of the skill that was cast, and fail where there was none.
    private static void CheckGroupsWithoutCast(TableSet tables, RowCheck<SkillEffectProp> rows)
    {
        // An invade option's value is a group for these two keys only, so the other options must
        // be left out or their values would be mistaken for groups. A skill without such a group
        // adds 0, which matches no row with a valid id.
        HashSet<int> groups =
        [
            .. tables.All<BuffItemProp>().Select(item => item.SkillEffectId),
            .. tables.All<TriggerProp>().Select(trigger => trigger.SkillEffectId),
            .. tables
                .All<SkillProp>()
                .SelectMany(skill => new[] { skill.InstallEffectGroupId, skill.UninstallEffectGroupId }),
            .. tables
                .All<InvadeOption>()
                .Where(option => option.Key is InvadeOptionType.InvadeSkillEffect or InvadeOptionType.BackSkillEffect)
                .Select(option => option.Value),
        ];
        // One use without a cast is enough to refuse the row, even if a cast runs the same group
        // elsewhere.
        rows.Where(row => groups.Contains(Group(row)))
            .Must(
                "skill_effect_type",
                row => !IsDamageOrHeal(row),
                "be a change_health operation in a group that runs without a cast"
            );
    }

    /// <summary>
    /// Relies on the numeric order of the enumeration: an operation numbered between these two
    /// counts as damage or healing, and is then freed from the parameter count when it has a
    /// formula.
    /// </summary>
    private static bool IsDamageOrHeal(SkillEffectProp row) => row.SkillEffectType is >= NormalDamage and <= Heal;

    /// <summary>
    /// Also a numeric range, so a new operation numbered inside it is accepted in the groups of
    /// statuses without further change here.
    /// </summary>
    private static bool IsStatusOperation(SkillEffectProp row) =>
        row.SkillEffectType is >= BuffChangeProperty and <= BuffForbidGather;

    /// <summary>
    /// The conditions hold orders within the group, not ids: row 12003 may name 1 and 2, but not
    /// itself or a later row. An empty list passes.
    /// </summary>
    private static bool NameEarlierRows(SkillEffectProp row, IEnumerable<int> orders) =>
        orders.All(order => order >= 1 && order < Order(row));

    /// <summary>
    /// Integer division drops the order: 12003 is in group 12, and the remainder 3 is its order.
    /// </summary>
    public static int Group(SkillEffectProp row) => row.Id / RowsPerGroup;

    private static int Order(SkillEffectProp row) => row.Id % RowsPerGroup;
}
