/*
 * Check runs four independent groups of rules: skills with their stages and actions, casts that
 * would have no effect, statuses, and magics. Most rules are chains on one table, in which a rule
 * placed after Where binds only the narrowed rows, so the order within a chain matters. Rules that
 * need another table first gather its ids into a set and then test each row against it.
 * HasRoomForEveryPoint is the one rule that simulates play: it steps through an action's battle
 * frames.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What must hold for skills, statuses and the magics that they launch.</summary>
internal static class SkillRules
{
    /// <summary>In hundredths of a degree.</summary>
    private const int NarrowestRayFan = 200;

    public static void Check(TableSet tables)
    {
        CheckSkills(tables);
        CheckReach(tables);
        CheckStatuses(tables);
        CheckMagics(tables);
    }

    private static void CheckSkills(TableSet tables)
    {
        // Holds only stages that exist and have no action. A skill that names an unknown stage
        // therefore passes the rule below and is left to the skill_id rule on
        // MultiStageSkillArray.
        var withoutAction = tables
            .All<SubSkillProp>()
            .Where(stage => stage.ActionId.Count == 0)
            .Select(stage => stage.SubSkillId)
            .ToHashSet();
        var skills = tables
            .Check<SkillProp>()
            .Needs("multi_stage_skill_array")
            .Must(
                "multi_stage_skill_array",
                skill =>
                    skill.NoCastAction
                    || !skill.MultiStageSkillArray.Any(stage => withoutAction.Contains(stage.SkillId)),
                "name stages that have an action_id, unless no_cast_action is set"
            )
            .Must(
                "cooldown",
                skill => skill.Cooldown > 0 || skill.IsDelayCooldown,
                "be above 0, or the skill is cast once only"
            )
            .Refers("install_effect_group_id uninstall_effect_group_id", EffectGroup)
            .Refers("name_text_id des_text_id story_id", Text)
            .Refers("skill_show_pic", PictureInAny("icon/skill_simple_pic", "icon/skill_hero_simple_pic"));
        // These rules are only for skills that store charges, so they start a new chain from
        // skills instead of lengthening the one above.
        skills
            .Where(skill => skill.SkillCdType == SkillCDType.Count)
            .Positive("count_cd_type_max_count")
            .Must("skill_type", skill => skill.SkillType != SkillType.Normal, "not be normal for a skill with charges");
        tables.Check<MultiStageSkillArray>().Needs("skill_id", Row<SubSkillProp>());

        // The last rule is for SectorRay stages alone, being after Where. Its patterns refuse [0,
        // 300] for the radius and [500, 150] for an angle of 1.5 degrees, and let [500, 200]
        // through. A list too short to hold an angle, such as [500], matches neither pattern and
        // fails the count rule instead, since AimingNumbers asks two for this type.
        tables
            .Check<SubSkillProp>()
            .Refers("skill_effect_group_id", EffectGroup)
            .Refers("action_id", Row<SkillEffectExeProp>())
            .Refers("icon", PictureInAny("icon/skill_cards", "icon/passive_skill"))
            .Refers("strengthen_icon", Picture("icon/skill_strengthen"))
            .Must(
                "select_param_params",
                stage => stage.SelectParamParams.Count >= AimingNumbers(stage.SelectParamType),
                "hold every number that select_param_type reads"
            )
            .Must(
                "check_view",
                stage => !stage.CheckView || !SearchesFriends(stage),
                "be false for a search among friends, which are never in their own team's sight"
            )
            .Where(stage => stage.SelectParamType == SkillCastSelectParamType.SectorRay)
            .Must(
                "select_param_params",
                stage => stage.SelectParamParams is not ([<= 0, ..] or [_, < NarrowestRayFan, ..]),
                $"hold a radius above 0 and an angle of at least {NarrowestRayFan}"
            );

        // Zipping the list with itself shifted by one compares each point with the next. Frames 0,
        // 5, 5, 12 pass, because equal frames are allowed; an action with one point or none has no
        // pairs and passes too.
        tables
            .Check<SkillEffectExeProp>()
            .Positive("total_frame speed_rate")
            .Must(
                "effect_exe_array",
                action =>
                    action
                        .EffectExeArray.Zip(action.EffectExeArray.Skip(1))
                        .All(pair => pair.First.Frame <= pair.Second.Frame),
                "be in the order of its frames"
            )
            .Must(
                "effect_exe_array",
                action => action.EffectExeArray.All(point => point.Frame <= action.TotalFrame),
                "end within total_frame"
            );
        tables.Check<EffectExeArray>().Refers("effect_group_id", EffectGroup).Refers("sound_id", Audio);

        tables
            .Check<SearchTargetTypeInfo>()
            .Must(
                "entity_type",
                filter => filter.EntityType != GameEntityType.None,
                "be given, or the search also finds grass"
            );
        tables.Check<ShapeProp>().Needs("shape_array");
        tables
            .Check<ShapeArray>()
            .Must("shape_type", shape => shape.ShapeType != ShapeType.Aabb, "not be aabb, which makes no shape")
            .Must(
                "params",
                shape => shape.Params.Count >= (shape.ShapeType == ShapeType.Circle ? 1 : 2),
                "hold one number for a circle and two for other shapes"
            );
    }

    // Mistakes after which a cast plays but nothing comes of it.
    private static void CheckReach(TableSet tables)
    {
        tables.Check<SubSkillProp>().Where(stage => stage.AutoTargetData.Count > 0).Positive("search_range");
        // Where is needed before the simulation: a SpeedRate of 0 would hold its frame at 0, and
        // the loop would never end while a point waits for a later frame. Points beyond TotalFrame
        // are left out because CheckSkills already reports them.
        tables
            .Check<SkillEffectExeProp>()
            .Where(action =>
                action.SpeedRate > 0 && action.EffectExeArray.All(point => point.Frame <= action.TotalFrame)
            )
            .Must(
                "effect_exe_array",
                HasRoomForEveryPoint,
                "leave a battle frame for each point before the action ends"
            );
        // Circling magics are exempt, as are those with a Count above 1, whose shots may fan out.
        tables
            .Check<FlyMagicProp>()
            .Where(magic => magic.Count == 1 && magic.TrackType != TrackType.Circle)
            .Must("half_angle", magic => magic.HalfAngle == 0, "be 0 for a single shot, which it would turn aside");

        // An effect used as a hit effect must have a positive delay_destroy_time; other effects
        // may leave it at 0.
        var hitEffects = tables.All<SkillEffectProp>().SelectMany(row => row.HitEffectId).ToHashSet();
        tables.Check<EffectProp>().Where(effect => hitEffects.Contains(effect.Id)).Positive("delay_destroy_time");
    }

    // At most one point fires in a battle frame, which is one and a half animation frames at normal speed.
    private static bool HasRoomForEveryPoint(SkillEffectExeProp action)
    {
        var fired = 0;
        // A tick fires one point at most, so points that share a frame queue up. At SpeedRate 100
        // the whole-number division gives frames 0, 1, 3, 4, 6. Points at 0, 0, 0 and 3 fire at
        // frames 0, 1, 3 and 4, so a TotalFrame of 4 has room for them and one of 3 does not.
        for (var tick = 0; fired < action.EffectExeArray.Count; tick++)
        {
            var frame = tick * 3 / 2 * action.SpeedRate / 100;
            if (frame > action.TotalFrame)
            {
                return false;
            }

            if (frame >= action.EffectExeArray[fired].Frame)
            {
                fired++;
            }
        }
        return true;
    }

    /// <summary>
    /// A stage without one of the search infos gives null there, which does not equal Friendly, so
    /// a missing search counts as not friendly.
    /// </summary>
    private static bool SearchesFriends(SubSkillProp stage) =>
        stage.AutoSearchTargetInfo?.FactionResult == FactionResult.Friendly
        || stage.ManualSearchTargetInfo?.FactionResult == FactionResult.Friendly;

    /// <summary>
    /// Types not listed need two numbers, so a new type that reads fewer has to be added here or
    /// its stages will be reported.
    /// </summary>
    private static int AimingNumbers(SkillCastSelectParamType type) =>
        type switch
        {
            SkillCastSelectParamType.Self or SkillCastSelectParamType.SelfGroupHeroTarget => 0,
            SkillCastSelectParamType.SelfRange
            or SkillCastSelectParamType.EnemyTarget
            or SkillCastSelectParamType.FriendTarget => 1,
            _ => 2,
        };

    private static void CheckStatuses(TableSet tables)
    {
        tables.Check<TriggerProp>().Needs("skill_effect_id", EffectGroup);
        // The interval has to be positive only where an interval effect is set, which is why that
        // rule follows Where.
        tables
            .Check<StatusEffectProp>()
            .Refers("skill_effect_id interval_skill_effect_id finish_skill_effect_id", EffectGroup)
            .Refers("effect_id", Effect)
            .Refers("replace_model", Model)
            .Where(status => status.IntervalSkillEffectId != 0)
            .Positive("interval");
        // The pattern compares Condition by its place in the enum, so adding or moving values
        // before Heal changes which statuses are caught. A status that can trigger only once
        // cannot repeat, so it may have no interval; with a MaxTriggerCount of 3 and an interval
        // of 0 it fails.
        tables
            .Check<TriggerStatusEffectProp>()
            .Positive("max_trigger_count trigger_rate")
            .Refers("trigger_skill_effect_id skill_effect_id", EffectGroup)
            .Refers("effect_id", Effect)
            .Where(status => status is { Condition: <= TriggerStatusEffectConditionType.Heal, MaxTriggerCount: > 1 })
            .Must(
                "trigger_interval",
                status => status.TriggerInterval > 0,
                "be above 0, or damage and healing can set the trigger off again from within itself"
            );
        tables
            .Check<DamageChangeStatusEffectProp>()
            .Needs("total_value")
            .Refers("skill_effect_id finish_effect_id", EffectGroup)
            .Refers("effect_id", Effect);
    }

    private static void CheckMagics(TableSet tables)
    {
        var durationEffect = Row<DurationEffectProp>();
        // Only effects that search for their targets need a decision box and target data, so both
        // demands come after Where.
        tables
            .Check<DurationEffectProp>()
            .Refers("interval_skill_effect_group_id finish_skill_effect_group_id", EffectGroup)
            .Where(effect => effect.SearchType == DurationEffectSearchType.Search)
            .Needs("decision_box_id", Shape)
            .Needs("target_data");
        tables
            .Check<AreaMagicProp>()
            .Needs("duration_effect_id", durationEffect)
            .Refers("delay_effect_id effect_id finish_effect_id", Effect);
        tables.Check<LineTrackProp>().Refers("lock_target_skill_effect_id", EffectGroup);
        tables.Check<CircleTrackProp>().Positive("radius");

        var projectiles = tables
            .Check<FlyMagicProp>()
            .Positive("life count")
            .Refers("duration_effect_id", durationEffect)
            .Refers("effect_id", Effect);
        var moves = tables
            .Check<CharMoveMagicProp>()
            .Positive("life")
            .Refers("duration_effect_id", durationEffect)
            .Must("track_type", move => move.TrackType != TrackType.Circle, "be line or spline");
        (TrackType, Referent)[] tracks =
        [
            (TrackType.Line, Row<LineTrackProp>()),
            (TrackType.Spline, Row<SplineTrackProp>()),
            (TrackType.Circle, Row<CircleTrackProp>()),
        ];
        // The number in track_id is an id in a different table for each track type, so the type
        // has to choose the referent. A new track type goes unchecked until it is added to tracks.
        foreach (var (type, track) in tracks)
        {
            projectiles.Where(magic => magic.TrackType == type).Needs("track_id", track);
            moves.Where(magic => magic.TrackType == type).Needs("track_id", track);
        }

        // 46340 squared is 2147395600, while 46341 squared is 2147488281 and passes the signed
        // limit of 2147483647.
        const int LongestTether = 46340; // Its square is the largest that fits 32 bits.
        var lines = tables
            .All<EffectProp>()
            .Where(effect => effect.IsConnection)
            .Select(effect => effect.Id)
            .ToHashSet();
        // An effect that exists but lacks is_connection is refused as well, because the referent
        // looks only in the set built above.
        tables
            .Check<ConnectionProp>()
            .Must("distance", tether => tether.Distance is > 0 and <= LongestTether, $"be from 1 to {LongestTether}")
            .Refers("effect_id", Known("effect_prop with is_connection and id", (_, id) => lines.Contains((int)id)))
            .Refers("caster_dead_effect caster_end_effect caster_break_effect", EffectGroup)
            .Refers("caster_dead_connecter_effect connector_end_effect connector_break_effect", EffectGroup);
    }
}
