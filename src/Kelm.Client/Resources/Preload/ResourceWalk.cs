/*
 * Walks linked table rows from a starting id and adds what it finds to the given BattleResScan.
 * Heroes, NPCs and cards lead to skills, skills to effect groups, and ScanSkillEffectOperation
 * branches from a group's rows to statuses, magics, NPCs and actions, which can lead back to
 * effect groups. Each such circle passes through ScanSkillEffectGroup, where mChain ends it.
 * Counts are kept in the scan and not here, so both walks add to the same numbers.
 */
namespace Kelm.Game;

/// <summary>
/// Follows the tables from a character, skill or effect to every template and sound bank that it can bring into a
/// battle. A template is counted once for each way of reaching it, which estimates the copies in use at once.
/// </summary>
/// <param name="isSelfFaction">False takes the enemy's variant of an effect that has one.</param>
internal sealed class ResourceWalk(BattleResScan scan, bool isSelfFaction)
{
    /// <summary>
    /// Once an effect's path has this many copies, from whatever source, the walk adds no more.
    /// </summary>
    private const int SinglePaticalMaxCount = 20;
    private const int SingleModelMaxCount = 15;
    /// <summary>
    /// Spaces the row ids of effect groups: the rows of group 12 start at 12001.
    /// </summary>
    private const int RowsPerGroup = 1000;

    private static readonly string[] StatusLooks = ["_golden.prefab", "_red.prefab", "_alpha.prefab", "_frozen.prefab"];

    // The effect groups being walked. They may refer to each other in circles; one met again here is not entered.
    private readonly HashSet<int> mChain = [];

    private static Table Tables => Table.Instance;

    public void ScanHero(int id)
    {
        if (Row(id, Tables.GetHeroProp) is not { } hero)
        {
            return;
        }

        ScanModel(hero.Model);
        Each(hero.TriggerId, ScanTrigger);
        // Slots that hold 0 need no check here, since Row passes over them further down.
        Each([hero.NormalAttackId, hero.PassiveSkill, .. hero.SkillId], ScanSkill);
    }

    /// <summary>Only for the player's own hero, which must exist: a missing row is reported even for id 0.</summary>
    public void ScanHeroAttackRangeEffect(int heroId)
    {
        if (Tables.GetHeroProp(heroId) is { } hero)
        {
            ScanParticle(hero.AttackRangeEffectId);
        }
        else
        {
            SLogger.ErrorFormat("HeroProp is null. id:{0}", heroId);
        }
    }

    public void ScanCommonSkill(IEnumerable<int> cards)
    {
        // A card without a row is skipped without a log. For the others, the base skill and each
        // strengthened choice are walked, not just one of them.
        foreach (var card in cards.Select(Tables.GetSkillCardProp).OfType<SkillCardProp>())
        {
            Each([card.SkillId, .. card.StrengthenSkills.Select(choice => choice.SkillId)], ScanSkill);
        }
    }

    /// <summary>
    /// Also reached from effects that create NPCs. An NPC whose own skill creates it again is
    /// stopped at the effect group, not here.
    /// </summary>
    public void ScanNpc(int id)
    {
        if (Row(id, Tables.GetNpcProp) is not { } npc)
        {
            return;
        }

        ScanModel(npc.Model);
        Each(npc.TriggerId, ScanTrigger);
        Each(npc.Skill, ScanSkill);
    }

    public void ScanSkillEffectGroup(int id)
    {
        if (id == 0 || !mChain.Add(id))
        {
            return;
        }

        // Group 12 reads 12001, 12002 and on, and stops at the first missing id, so a gap hides
        // the rows behind it. Row is not used, because a missing id is the normal end and should
        // not be logged.
        for (var rowId = id * RowsPerGroup + 1; Tables.GetSkillEffectProp(rowId) is { } row; rowId++)
        {
            ScanSkillEffectOperation(row);
        }

        // Taken out again so that another route can enter the group and count its copies. If A
        // leads to B and to C, and C leads to B, then B is walked twice; if B leads back to A,
        // that second A is skipped.
        mChain.Remove(id);
    }

    public void ScanNormalStatus(int id)
    {
        if (Row(id, Tables.GetStatusEffectProp) is { } status)
        {
            ScanStatus(
                status.EffectId,
                [status.SkillEffectId, status.IntervalSkillEffectId, status.FinishSkillEffectId]
            );
        }
    }

    public void ScanParticle(int effectId)
    {
        if (Row(effectId, Tables.GetEffectProp, "effectProp is null. effectId:{0}") is not { } effect)
        {
            return;
        }

        // Added before the cap is looked at, so the sound is listed even when no further copy is.
        scan.AddSoundResById(effect.SoundId);
        // The side and the current render quality pick the path, so a change of quality after the
        // scan can make its list out of date.
        var path = Tables.GetEffectResource(effectId, Table.DefaultSkinIndex, isSelfFaction, RenderMgr.Quality);
        AddUpTo(SinglePaticalMaxCount, path);
    }

    public void ScanModel(int modelId)
    {
        if (Row(modelId, Tables.GetModelProp) is not { } model)
        {
            return;
        }

        var skinId = Table.ResourceIdToSkinResourceId(modelId, Table.DefaultSkinIndex);
        // A missing skin costs only the model's own template; its mounted effects and animations
        // hang on the model id and are still walked.
        if (Row(skinId, Tables.GetModelSkinProp, "modelSkinProp is null. id:{0}") is { } skin)
        {
            ScanSkin(skin.Resource, model.EnableGpuSkining);
        }

        Each(Tables.GetModelMountEffect(modelId) ?? [], ScanParticle);
        Each(model.Animations, ScanAnimation);
    }

    private static void Each(IEnumerable<int> ids, Action<int> walk)
    {
        foreach (var id in ids)
        {
            walk(id);
        }
    }

    /// <summary>Id 0 names no row; any other id without one is logged.</summary>
    private static TRow? Row<TRow>(int id, Func<int, TRow?> find, string? missing = null)
        where TRow : class
    {
        if (id == 0)
        {
            return null;
        }

        var row = find(id);
        if (row is null)
        {
            SLogger.ErrorFormat(missing ?? typeof(TRow).Name + " is null. id:{0}", id);
        }

        return row;
    }

    /// <summary>
    /// The count read here includes copies from the other walk and from direct calls. With a cap of
    /// 20, a path at 19 gets one more and a path at 20 is left alone, its flag included. The path's
    /// limit row may stop it sooner.
    /// </summary>
    private void AddUpTo(int cap, string? path)
    {
        if (path is not null && scan.CountOf(path) < cap)
        {
            scan.AddRes(path, true);
        }
    }

    private void ScanSkin(string path, bool isBaked)
    {
        if (isBaked)
        {
            // A baked model has its template in a parallel folder: "/res/model/a.prefab" becomes
            // "/res/gpu_instance/model/a.prefab".
            path = path.Replace("res", "res/gpu_instance");
        }

        AddUpTo(SingleModelMaxCount, path);
        foreach (var look in isBaked ? StatusLooks : [])
        {
            // Builds "a_red.prefab" from "a.prefab", after the folder has been changed. Looks are
            // loaded without a pool, so the model cap is not applied to them.
            scan.AddRes(path.Replace(".prefab", look), false);
        }
    }

    private void ScanAnimation(int id)
    {
        if (Row(id, Tables.GetModelAnimationProp) is not { } animation)
        {
            return;
        }

        // Takes the animation's own effect together with those mounted on it; an animation without
        // mounted effects gives an empty list.
        Each([animation.EffectId, .. Tables.GetAnimationMountEffect(id) ?? []], ScanParticle);
        scan.AddSoundResById(animation.HighModelSound);
    }

    /// <summary>
    /// A skill is only a list of stages, and the content is in the sub skills. A missing skill
    /// gives an empty list after Row has dealt with the log.
    /// </summary>
    private void ScanSkill(int id) =>
        Each(Row(id, Tables.GetSkillProp)?.MultiStageSkillArray.Select(stage => stage.SkillId) ?? [], ScanSubSkill);

    private void ScanSubSkill(int id)
    {
        if (Row(id, Tables.GetSubSkillProp) is not { } skill)
        {
            return;
        }

        Each(skill.ActionId, ScanAction);
        ScanSkillEffectGroup(skill.SkillEffectGroupId);
    }

    /// <summary>
    /// Called for a sub skill's actions and for effects that swap the action group. An id without a
    /// row adds nothing and, unlike in the scans that use Row, is not logged.
    /// </summary>
    private void ScanAction(int id)
    {
        foreach (var step in Tables.GetSkillEffectExeProp(id)?.EffectExeArray ?? [])
        {
            ScanSkillEffectGroup(step.EffectGroupId);
            scan.AddSoundResById(step.SoundId);
        }
    }

    /// <summary>
    /// A missing trigger becomes group 0, which ScanSkillEffectGroup ignores.
    /// </summary>
    private void ScanTrigger(int id) => ScanSkillEffectGroup(Row(id, Tables.GetTriggerProp)?.SkillEffectId ?? 0);

    private void ScanSkillEffectOperation(SkillEffectProp row)
    {
        Each(row.HitEffectId, ScanParticle);
        var parameters = row.SkillEffectTypeParam;
        if (row.SkillEffectType == SkillEffectType.FlashMovement)
        {
            // For this type the second and third parameters are effect ids: 7, 301, 302 walks 301
            // and 302. A shorter list gives fewer effects and does not fail.
            Each(parameters.Skip(1).Take(2), ScanParticle);
        }

        // The type decides which table the first parameter points into. A new type whose first
        // parameter is an id needs its own line here, or the walk ends at it without a log.
        Action<int>? walk = row.SkillEffectType switch
        {
            SkillEffectType.AddState => ScanNormalStatus,
            SkillEffectType.AddTriggerState => ScanTriggerStatus,
            SkillEffectType.AddDamageChangeState => ScanDamageChangeStatus,
            SkillEffectType.CastFlyMagic => ScanFlyMagic,
            SkillEffectType.CastMoveMagic => ScanMoveMagic,
            SkillEffectType.CastAreaMagic => ScanAreaMagic,
            SkillEffectType.CreateNpc => ScanNpc,
            SkillEffectType.ChangeSkillActionGroup => ScanAction,
            _ => null,
        };
        // An empty parameter list gives id 0.
        walk?.Invoke(parameters.FirstOrDefault());
    }

    private void ScanTriggerStatus(int id)
    {
        if (Row(id, Tables.GetTriggerStatusEffectProp) is { } status)
        {
            ScanStatus(status.EffectId, [status.SkillEffectId, status.TriggerSkillEffectId]);
        }
    }

    private void ScanDamageChangeStatus(int id)
    {
        if (Row(id, Tables.GetDamageChangeStatusEffectProp) is { } status)
        {
            ScanStatus(status.EffectId, [status.SkillEffectId, status.FinishEffectId]);
        }
    }

    /// <summary>
    /// The common end of the three kinds of status: the look first, then the groups it sets off.
    /// Group ids of 0 may be passed in and are ignored.
    /// </summary>
    private void ScanStatus(int effectId, int[] groups)
    {
        ScanParticle(effectId);
        Each(groups, ScanSkillEffectGroup);
    }

    private void ScanAreaMagic(int id)
    {
        if (Row(id, Tables.GetAreaMagicProp) is not { } magic)
        {
            return;
        }

        Each([magic.DelayEffectId, magic.EffectId, magic.FinishEffectId], ScanParticle);
        ScanDurationEffect(magic.DurationEffectId);
    }

    private void ScanFlyMagic(int id)
    {
        if (Row(id, Tables.GetFlyMagicProp) is not { } magic)
        {
            return;
        }

        ScanParticle(magic.EffectId);
        ScanDurationEffect(magic.DurationEffectId);
        // TrackId is read as a line track only for this type, so other types must not reach the
        // line table with it.
        if (magic.TrackType == TrackType.Line)
        {
            ScanTrackLine(magic.TrackId);
        }
    }

    private void ScanMoveMagic(int id)
    {
        if (Row(id, Tables.GetCharMoveMagicProp) is not { } magic)
        {
            return;
        }

        ScanDurationEffect(magic.DurationEffectId);
        // Ids of 0 and below are held back here, so they are neither looked up nor logged.
        if (magic is { TrackType: TrackType.Line, TrackId: > 0 })
        {
            ScanTrackLine(magic.TrackId);
        }
    }

    /// <summary>
    /// Shared by area, fly and move magics. It leads back into effect groups, so a magic whose
    /// interval group casts the same magic again relies on mChain to end.
    /// </summary>
    private void ScanDurationEffect(int id)
    {
        if (Row(id, Tables.GetDurationEffectProp) is { } effect)
        {
            Each([effect.IntervalSkillEffectGroupId, effect.FinishSkillEffectGroupId], ScanSkillEffectGroup);
        }
    }

    /// <summary>
    /// A missing track becomes group 0 and adds nothing.
    /// </summary>
    private void ScanTrackLine(int id) =>
        ScanSkillEffectGroup(Row(id, Tables.GetLineTrackProp)?.LockTargetSkillEffectId ?? 0);
}
