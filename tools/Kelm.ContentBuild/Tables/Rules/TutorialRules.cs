/*
 * Checks the tutorial's tables against each other, from processes and their event groups down to
 * calls, buttons and battles. Check is the entry point: it runs the script rules,
 * TutorialFlowRules, the rules for rows found by name and the battle rules, then the smaller text,
 * award and option tables. The steps share no state but the TableSet, which they only query. All
 * rows must be in before Check runs, since TableSet.Contains keeps a column's values from its
 * first lookup and would miss a row added later.
 */
using RES;
using static Kelm.ContentBuild.Referents;
using static RES.GuideCallType;

namespace Kelm.ContentBuild;

/// <summary>What must hold for the tutorial's script, where a broken name or a gap ends it without a word.</summary>
internal static class TutorialRules
{
    /// <summary>Progress is stored as process * 100 + step.</summary>
    private const int MaxSteps = 99;

    /// <summary>The battle switches the AI off from the fourth hero on, which must be the first enemy.</summary>
    private const int TeamSize = 3;

    /// <summary>The marker, the wall and the line.</summary>
    private static readonly int[] BattleEffects = [629, 631, 634];

    /// <summary>
    /// These three are looked up by the name column, not by key, so CheckNamedRows demands that the
    /// names be distinct; otherwise a reference could mean two rows.
    /// </summary>
    private static readonly Referent Precondition = Row<GuidePreconditionProp>("name");
    private static readonly Referent Trigger = Row<GuideTriggerProp>("name");
    private static readonly Referent Button = Row<GuideButtonProp>("name");

    /// <summary>The rows that calls name, and the place of the id among their numbers.</summary>
    private static readonly (GuideCallType[] Types, int Place, Referent Referent)[] CallTargets =
    [
        ([CreateMonster, CreateBoss], 0, Npc),
        ([CreateSoldierLine], 0, Row<GuideSoldierLine>()),
        ([OpenGuideLevel], 0, Row<GuideInitData>()),
        ([OpenGuideDialogue, OpenGuideDialogueTips], 0, Row<GuideDialogueProp>()),
        ([UpdateGuideQuest], 0, Row<GuideQuestProp>()),
        ([UpdateGuideTips], 0, Row<GuideTipsProp>()),
        ([AddGuideHudTips, RemoveGuideHudTips], 0, Row<GuideHUDTipsProp>()),
        ([RequestGuideAward], 0, Row<GuideAwardProp>()),
        ([AddStatus, RemoveStatus], 1, Status),
        ([CastSkill], 2, Skill),
    ];

    public static void Check(TableSet tables)
    {
        CheckScript(tables);
        new TutorialFlowRules(tables).Check();
        CheckNamedRows(tables);
        CheckBattles(tables);

        tables
            .Check<GuideDialogueProp>()
            .Needs("text_id", Text)
            .Refers("name_id", Text)
            .Refers("role_asset", Picture("sprite/guide_dialogue"))
            .Refers("audio_id", Audio);
        tables.Check<GuideQuestProp>().Refers("quest_descript_text_id quest_title_text_id", Text);
        tables.Check<GuideTipsProp>().Needs("text_id", Text);
        tables.Check<GuideHUDTipsProp>().Needs("text_id", Text);
        tables.Check<GuideAwardProp>().Counts("id");

        // What value holds depends on the option's key, so each kind of key gets its own rule: HUD
        // tips here, plain tips for InvadeTipsId, and map points in CheckBattles.
        var options = tables.Check<GuideOptionProp>().ReliesOnOptions<GuideOptionProp, GuideOptionType>();
        options
            .Where(option => option.Key is GuideOptionType.LowHealthTipsId or GuideOptionType.BossTipsId)
            .Refers("value", Row<GuideHUDTipsProp>());
        options.Where(option => option.Key == GuideOptionType.InvadeTipsId).Refers("value", Row<GuideTipsProp>());
    }

    private static void CheckScript(TableSet tables)
    {
        // Step 99 of process 3 is stored as 399; step 100 would become 400 and run into process 4,
        // hence the upper bound. An empty group list fails the key group rule too, because
        // LastOrDefault then gives null, which is not equal to true.
        tables
            .Check<GuideProcessProp>()
            .Must("sub_id", step => step.SubId is >= 1 and <= MaxSteps, $"be from 1 to {MaxSteps}")
            .Positive("id")
            .Must("group", step => step.Group.LastOrDefault()?.IsKeyNode == true, "end in a key group")
            .Must(
                "group",
                step => step.Group.DistinctBy(group => group.Name).Count() == step.Group.Count,
                "name each group once"
            )
            .Refers("precondition", Precondition);
        tables.Check<GuideGroup>().Needs("name", Row<GuideEventProp>("name"));

        var events = tables
            .Check<GuideEventProp>()
            .Counts("event_id", within: step => step.GroupId)
            .Needs("trigger_condition", Trigger)
            .Refers("precondition", Precondition)
            .Refers("calls button_calls", Row<GuideCallProp>("name"))
            .Refers("button", Button);
        // A group's name is written again on each of its rows, so every row is compared with the
        // group's first. GroupBy keeps the source order, so the rise of event_id is tested in the
        // order in which the rows were written.
        foreach (var group in tables.All<GuideEventProp>().GroupBy(step => step.GroupId))
        {
            tables
                .Check(group)
                .Rises("event_id")
                .Must("name", step => step.Name == group.First().Name, "be the same throughout a group");
        }

        // Only first steps are compared, because a group of three steps repeats its name three
        // times and would otherwise clash with itself. Two groups that share a name still clash
        // here.
        events.Where(step => step.EventId == 1).Distinct("name", step => step.Name);

        // Ids of the groups with at least one key event. A group whose steps have KeyEvent false,
        // false, true is in the set; one with no true is not, and a lesson that names it is
        // reported.
        var finishing = tables
            .All<FreeGuideGroupProp>()
            .Where(step => step.KeyEvent)
            .Select(step => step.Id)
            .ToHashSet();
        tables
            .Check<FreeGuideProcessProp>()
            .Refers("precondition", Precondition)
            .Must(
                "free_guide_group_id",
                lesson => finishing.Contains(lesson.FreeGuideGroupId),
                "name a group with a key event"
            );
        // Steps refer to triggers by name, so the triggers that fire on the end of a lesson are
        // gathered by name to be compared with trigger_condition below.
        var onFinish = tables
            .All<GuideTriggerProp>()
            .Where(row => row.Type == GuideTriggerType.FinishLastFreeGuideProcess)
            .Select(row => row.Name)
            .ToList();
        // The trigger rule binds key events only; other steps may wait for the end of a lesson.
        // Where stands last because it narrows the rows for what follows it: only steps that are
        // not key events need a button.
        tables
            .Check<FreeGuideGroupProp>()
            .Must(
                "trigger_condition",
                step => !step.KeyEvent || !step.TriggerCondition.Any(onFinish.Contains),
                "not finish a lesson on the finishing of one, which would never stop"
            )
            .Counts("sub_id", within: step => step.Id)
            .Needs("trigger_condition", Trigger)
            .Refers("precondition", Precondition)
            .Where(step => !step.KeyEvent)
            .Needs("button", Button);
    }

    /// <summary>
    /// Names must be unique in these tables because other rows point to them by name.
    /// GuideEventProp is left out, as its names repeat within a group; CheckScript compares those
    /// between groups instead.
    /// </summary>
    private static void CheckNamedRows(TableSet tables)
    {
        tables.Check<GuidePreconditionProp>().Distinct("name", row => row.Name);
        tables.Check<GuideTriggerProp>().Distinct("name", row => row.Name);
        tables
            .Check<GuideButtonProp>()
            .Distinct("name", row => row.Name)
            .Refers("tips_text_id", Text)
            .Must(
                "view_type",
                row => row.ViewType is not (ViewType.None or ViewType.GuideChangeName),
                "name a screen that has buttons"
            );
        var calls = tables.Check<GuideCallProp>().Distinct("name", row => row.Name);
        foreach (var (types, place, referent) in CallTargets)
        {
            // For AddStatus the place is 1, so para[1] must be a status; for CreateBoss it is 0,
            // so para[0] must be an NPC. Call types absent from CallTargets get no rule here, and
            // numbers that stand for map points or walls are checked in CheckBattles.
            calls.Where(call => types.Contains(call.Type)).Needs($"para[{place}]", referent);
        }
    }

    private static void CheckBattles(TableSet tables)
    {
        // Gives null when the battle names no existing level, and MapOf then finds no map through
        // it.
        LevelProp? LevelOf(GuideInitData battle) =>
            tables.All<LevelProp>().FirstOrDefault(level => level.Id == battle.LevelId);
        MapInfo? MapOf(GuideInitData battle) => tables.Context.Maps.GetValueOrDefault(LevelOf(battle)?.Map ?? "");

        // Both level_id patterns accept null, so a missing level is reported by Needs alone and
        // not again as one with waves or without walls. The heros pattern needs at least one
        // entry, so an empty list fails.
        tables
            .Check<GuideInitData>()
            .Needs("level_id", Row<LevelProp>())
            .Must(
                "level_id",
                battle => LevelOf(battle) is not { SoldierLineGroupId: not 0 },
                "name a level without waves"
            )
            .Must(
                "level_id",
                battle => MapOf(battle) is not { WallItemArray: null },
                "name a level whose map has walls"
            )
            .Must("per_team_num", battle => battle.PerTeamNum == TeamSize, $"be {TeamSize}")
            .Must("heros", battle => battle.Heros is [{ Id: 0 }, ..], "begin with the player, as id 0")
            .ReliesOn(Effect, BattleEffects)
            .Refers("ai_level ai_mode", Row<AiModelProp>())
            .Refers("guide_loading_view_title guide_loading_view_tip", Text)
            .Refers("settlemnent_chest_id", Row<ChestProp>())
            .Refers("settlemnent_rank_grade", Row<RankGradeProp>());
        tables
            .Check<HeroData>()
            .Refers("id", Row<HeroProp>())
            .Refers("trigger", Row<TriggerProp>())
            .Refers("name_key", Text);

        // A wave or a call does not say in which tutorial battle it runs, so any of their maps will do.
        var maps = tables.All<GuideInitData>().Select(MapOf).OfType<MapInfo>().ToList();
        // One map with the id is enough, so a point that exists in only one of several battles
        // passes. If no battle has a known map, no id passes.
        var point = Known("point on a tutorial map with id", (_, id) =>
            maps.Any(map => map.PointInfo.PointMap.ContainsKey((int)id))
        );
        var path = Known("path on a tutorial map with id", (_, id) =>
            maps.Any(map => map.MapPathArray.MapPathItems.Any(route => route.Id == (int)id))
        );
        // A map may have no wall array; the comparison with true turns that null into a plain no.
        var wall = Known("wall on a tutorial map with id", (_, id) =>
            maps.Any(map => map.WallItemArray?.WallItems.Any(item => item.Id == (int)id) == true)
        );
        tables
            .Check<GuideSoldierLine>()
            .Needs("npc_id", Npc)
            .Needs("born_id", point)
            .Needs("path_id", path)
            .Positive("count health_percent");
        // Options are picked by the end of their enum name, so a new key ending in PointId is
        // covered at once, while a renamed one drops out of this rule.
        tables
            .Check<GuideOptionProp>()
            .Where(option => option.Key.ToString().EndsWith("PointId"))
            .Refers("value", point);

        var calls = tables.Check<GuideCallProp>();
        // A camera move is exempt only if its fourth number is 1: [12, 0, 0, 1] passes unchecked,
        // while [12, 0, 0] and [12, 0, 0, 2] need a point 12.
        calls
            .Where(call => call is { Type: SetGuidePosPoint } or { Type: MoveCamera, Para: not [_, _, _, 1, ..] })
            .Needs("para[0]", point);
        // The point's place differs by call type, so each type has its own line. A change in a
        // call's parameter order must be followed here and in CallTargets.
        calls.Where(call => call.Type == SetHeroPo).Needs("para[1]", point);
        calls.Where(call => call.Type == CreateBoss).Needs("para[2]", point);
        calls.Where(call => call.Type == CreateMonster).Needs("para[3]", point);
        calls.Where(call => call.Type == SetGuideWall).Needs("para[0]", wall);
    }
}
