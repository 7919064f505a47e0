/*
 * Translates the tutorial script's commands into actions on the battle. DoGuideCommand matches a
 * command's type together with its parameter list, names the numbers by position and either acts
 * at once or hands over to a helper. Two commands leave work for later ticks: RefreshSoldierLine
 * queues a line in mSoldierCreator and CreateBattleTrigger stores a cast in mTriggerParams.
 * CreateBoss sets mCurBoss, on which the boss trigger and the boss float point depend, so it has
 * to come before them.
 */
namespace Kelm.Battle;

public sealed partial class GuideWorld
{
    /// <summary>
    /// Script switches count as on at exactly 1; any other number means off.
    /// </summary>
    private const int On = 1;
    private const int CoolDownCutMs = 50000;

    /// <summary>A command with too few parameters is ignored.</summary>
    public void DoGuideCommand(GuideCommand? command)
    {
        // A null command gives a pair of nulls, which matches no case. The list patterns end in
        // "..", so surplus parameters are accepted and ignored.
        switch (command?.OperateType, command?.Params)
        {
            case (GuideCommandOperateType.TickPause, _):
                TickPause();
                break;
            case (GuideCommandOperateType.RefreshSoldierLine, [var lineId, ..]):
                mSoldierCreator.PrepareRefreshData(lineId);
                break;
            case (GuideCommandOperateType.GuideWallRefresh, [var wallId, var raised, ..]):
                Map.SetWallState(wallId, raised == On);
                Sync.SyncSetWallState(wallId, raised == On);
                break;
            case (GuideCommandOperateType.SetAutoAttackEnable, [var enable, ..]):
                foreach (var hero in mHeros)
                {
                    hero.heroAutoAttack.autoAttackEnable = enable == On;
                }

                break;
            // The script gives faction before intensity, while CreateGuideNpc takes intensity
            // first. If the point is missing, FindPoint logs it, the case does not match and
            // nothing is spawned.
            case (GuideCommandOperateType.RefreshNpc, [var npcId, var faction, var intensity, var pointId, ..])
                when FindPoint(pointId) is { } point:
                World.EntityMgr.CreateGuideNpc(
                    npcId,
                    intensity,
                    point.Position(),
                    point.Facing(),
                    (FactionType)faction
                );
                break;
            case (
                GuideCommandOperateType.CreateGuidePosPoint,
                [var pointId, var radius, var heroEid, var showEffect, ..]
            ) when FindPoint(pointId) is { } point:
                World.EntityMgr.CreateGuidePointView(pointId, radius, heroEid, point.Position(), showEffect == On);
                break;
            case (GuideCommandOperateType.CamMovement, [var target, var durationMs, var immediate, var toHero, ..]):
                CamMovement(target, durationMs, immediate == On, toHero == On);
                break;
            case (GuideCommandOperateType.CamRevert, _):
                Sync.SyncGuideCamRevert();
                break;
            case (GuideCommandOperateType.CreateGuideFloatPoint, [var type, var radius, var target, ..]):
                CreateGuideFloatPoint((FloatPointType)type, radius, target);
                break;
            case (GuideCommandOperateType.CreateBoss, [var npcId, var intensity, var pointId, var bornFaction, ..])
                when FindPoint(pointId) is { } point:
                CreateBoss(npcId, intensity, point, bornFaction);
                break;
            // Replaces a trigger that is still waiting. Four zeros after the type count as no
            // trigger, so they cancel the waiting one.
            case (
                GuideCommandOperateType.CreateBattleTrigger,
                [var type, var first, var second, var third, var fourth, ..]
            ):
                mTriggerParams = new TriggerParams((GuideBattleTriggerType)type, first, second, third, fourth);
                break;
            // The hero is looked up first, so an unknown hero ends the command before the point is
            // searched or logged.
            case (GuideCommandOperateType.SetHeroPos, [var eid, var pointId, ..])
                when GetHeroTarget(eid) is { } hero && FindPoint(pointId) is { } point:
                hero.transform.SetPosition(point.Position(), immediate: true);
                hero.transform.SetRotation(point.Facing(), immediate: true);
                break;
            case (GuideCommandOperateType.ClearSkillCoolDown, [var eid, ..]) when GetHeroTarget(eid) is { } hero:
                foreach (var skill in hero.charSkill.GetSkills())
                {
                    skill.SkillExe?.ChangeLeftCd(-CoolDownCutMs, false);
                }

                break;
            // Either hero may be unknown: without a caster nothing happens, without a target the
            // skill is cast on the spot.
            case (GuideCommandOperateType.HeroSkillRelease, [var casterEid, var targetEid, var skillId, ..]):
                HeroAttackTrigger(GetHeroTarget(casterEid), GetHeroTarget(targetEid), skillId);
                break;
            // Looks the target up in the entity manager and not in mHeros, so it is not limited to
            // the heroes that InitTeams prepared.
            case (GuideCommandOperateType.AddAndRemoveStatusEffect, [var add, var eid, var effectId, ..]):
                AddAndRemoveStatusEffect(add == On, World.EntityMgr.GetEntityForEditor(eid), effectId);
                break;
            case (GuideCommandOperateType.AddCrystal, [var eid, var count, ..]):
                GetHeroTarget(eid)?.heroData.ModifyCrystal(count);
                break;
            case (GuideCommandOperateType.AddLevelExp, [var eid, var level, ..]) when GetHeroTarget(eid) is { } hero:
                AddLevelExp(hero, level);
                break;
            case (GuideCommandOperateType.SetSoldierAiEnable, [var enable, ..]):
                // The script's own NPCs are listed among the soldiers but have another AI.
                foreach (var (_, soldier) in World.EntityMgr.GetSoldiers())
                {
                    soldier.monsterAi?.enable = enable == On;
                }

                break;
        }
    }

    /// <summary>
    /// Serves as the guard of several cases; it logs here because a failed guard otherwise drops
    /// the command silently.
    /// </summary>
    private static Point? FindPoint(int pointId)
    {
        var point = World.Map.GetPoint(pointId);
        if (point is null)
        {
            SLogger.ErrorFormat("GuidePoint: {0} is not exist!", pointId);
        }

        return point;
    }

    private static void AddAndRemoveStatusEffect(bool add, ObjHandle target, int effectId)
    {
        var effects = target.Get<Entity>()?.charNormalStatusEffect;
        if (add)
        {
            effects?.AddStatusEffect(effectId, target, 1, null);
        }
        else
        {
            effects?.RemoveStatusEffect(effectId);
        }
    }

    /// <summary>
    /// Raises a hero to the experience in the level's row by adding the difference: with NeedExp
    /// 500 and Exp 320 it adds 180. A hero already at that level or above is left alone.
    /// </summary>
    private static void AddLevelExp(Entity hero, int level)
    {
        if (hero.charData.Level < level && Table.Instance.GetHeroLvProp(level) is { } row)
        {
            hero.heroData.ModifyExp(row.NeedExp - hero.heroData.Exp);
        }
    }

    private void TickPause()
    {
        foreach (var hero in mHeros)
        {
            // Heroes without heroAIControl are stopped through their action AI; the others have
            // their movement stopped directly and their auto attack set.
            if (hero.heroAIControl is null)
            {
                hero.heroActionAI.StopMove();
                continue;
            }
            hero.heroMovement.StopMove();
            hero.heroAutoAttack.SetAutoAttack(true, false);
        }

        // No frame will come to carry these events while the tutorial waits.
        Sync.EndFrame();
    }

    /// <summary>
    /// The target is a hero's id or a map point's id, depending on toHero. An unknown one sends no
    /// message.
    /// </summary>
    private void CamMovement(int target, int durationMs, bool immediate, bool toHero)
    {
        var seconds = durationMs / 1000f;
        // A hero's position is scaled by 100, so X 12.5 is sent as 1250, while a map point's
        // coordinates go out unscaled. An unknown hero makes the whole product null, which fails
        // the pattern.
        if (toHero && GetHeroTarget(target)?.transform.Position * FP._100 is { } hundredths)
        {
            Sync.SyncGuideCamMovement((int)hundredths.X, (int)hundredths.Z, seconds, immediate);
        }
        else if (!toHero && FindPoint(target) is { } point)
        {
            Sync.SyncGuideCamMovement(point.X, point.Y, seconds, immediate);
        }
    }

    private void CreateGuideFloatPoint(FloatPointType type, int radius, int target)
    {
        // The meaning of target depends on the type: a hero's id, nothing for the boss, or the id
        // of a soldier line. Null, as for a boss not yet created, means that no message is sent.
        int? targetEid = type switch
        {
            FloatPointType.Hero => target,
            FloatPointType.Boss when !mCurBoss.IsDefault() => mCurBoss.inner_id,
            FloatPointType.Soldier when mSoldierCreator.HasLines => mSoldierCreator.GetFirstTargetEid(target),
            _ => null,
        };
        if (targetEid is { } eid)
        {
            Sync.SyncSetFloatPointState(eid, radius, open: true);
        }
    }

    private void CreateBoss(int npcId, int intensity, Point point, int bornFaction)
    {
        // The boss itself fights for the Monster faction; bornFaction is just passed on in the
        // sync message.
        var boss = World.EntityMgr.CreateBoss(
            npcId,
            intensity,
            point.Position(),
            point.Facing(),
            FP._1,
            FactionType.Monster,
            bossGhostId: 0,
            rewardId: 0,
            enableVisibleCtrl: false
        );
        // On failure mCurBoss keeps its former value, and triggers go on watching that boss.
        if (boss is null)
        {
            return;
        }

        mCurBoss = boss.handle;
        Sync.SyncBossRefresh(boss.Eid, bornFaction);
    }
}
