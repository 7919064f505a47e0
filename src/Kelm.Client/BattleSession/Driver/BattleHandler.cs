/*
 * Builds a lookup table from the case id of a simulation event to a delegate that takes the
 * matching payload out of the message body and passes it to the mirror. The constructor fills the
 * table once through AddHandler, and nothing changes it later. BattleMsgHandler holds one
 * instance, calls Find with the id from a message's head and runs the delegate on that message's
 * body. The id therefore picks the handler while the body supplies the payload, and the two must
 * agree for the event to arrive.
 */
using EventId = Kelm.Common.BGBody.BgBodyOneofCase;

namespace Kelm.Game;

/// <summary>Routes each event of the simulation to the mirror's operation of the same name.</summary>
internal sealed class BattleHandler
{
    /// <summary>
    /// The key is the body's oneof case, and the value already has its getter and its mirror
    /// operation bound in, so callers need one delegate type whatever the payload class.
    /// </summary>
    private readonly Dictionary<EventId, Action<BGBody>> mHandlers = [];

    /// <summary>
    /// The method groups below bind to this mirror object, so the table goes on calling it for as
    /// long as the table exists. Using another mirror takes a new BattleHandler.
    /// </summary>
    public BattleHandler(BattleSystem mirror)
    {
        // A registration names its event three times: as the key, as the getter on the body and as
        // the mirror's operation. The compiler ties the last two together through T, but ties
        // neither to the key. With EventId.CreateEntity beside b.EntityPosChange and
        // mirror.EntityPosChange the line would compile, yet the getter would return null for a
        // CreateEntity body and the event would be dropped without a log entry.
        AddHandler(EventId.CreateEntity, b => b.CreateEntity, mirror.CreateEntity);
        AddHandler(EventId.CreateEntitys, b => b.CreateEntitys, mirror.CreateEntitys);
        // The spelling is that of the generated case and of the mirror's method, so it can't be
        // changed here alone.
        AddHandler(EventId.DestoryEntity, b => b.DestoryEntity, mirror.DestoryEntity);
        AddHandler(EventId.EntityPosChange, b => b.EntityPosChange, mirror.EntityPosChange);
        AddHandler(EventId.EntityRotChange, b => b.EntityRotChange, mirror.EntityRotChange);
        AddHandler(EventId.EntityScaleChange, b => b.EntityScaleChange, mirror.EntityScaleChange);
        AddHandler(EventId.CharStateChange, b => b.CharStateChange, mirror.CharStateChange);
        AddHandler(EventId.HealthChange, b => b.HealthChange, mirror.HealthChange);
        AddHandler(EventId.MaxHealthChange, b => b.MaxHealthChange, mirror.MaxHealthChange);
        AddHandler(EventId.PlayCharAni, b => b.PlayCharAni, mirror.PlayCharAni);
        AddHandler(EventId.DamageNtf, b => b.DamageNtf, mirror.DamageNtf);
        // These status-effect events and AddStatus and RemoveStatus below are separate cases with
        // their own operations; handling one does not trigger the other.
        AddHandler(EventId.AddCharStatusEffect, b => b.AddCharStatusEffect, mirror.AddCharStatusEffect);
        AddHandler(EventId.RemoveCharStatusEffect, b => b.RemoveCharStatusEffect, mirror.RemoveCharStatusEffect);
        AddHandler(EventId.UpdateCharStatusEffect, b => b.UpdateCharStatusEffect, mirror.UpdateCharStatusEffect);
        AddHandler(EventId.UpdateCharViewState, b => b.UpdateCharViewState, mirror.UpdateCharViewState);
        AddHandler(EventId.PlaySkillEffectSound, b => b.PlaySkillEffectSound, mirror.PlaySkillEffectSound);
        AddHandler(EventId.AttackTeamBase, b => b.AttackTeamBase, mirror.AttackTeamBase);
        AddHandler(EventId.ShieldChange, b => b.ShieldChange, mirror.ShieldChange);
        AddHandler(EventId.AddStatus, b => b.AddStatus, mirror.AddStatus);
        AddHandler(EventId.RemoveStatus, b => b.RemoveStatus, mirror.RemoveStatus);
        AddHandler(EventId.CommonSkillCastRecover, b => b.CommonSkillCastRecover, mirror.CommonSkillCastRecover);
        AddHandler(EventId.MoveDistChange, b => b.MoveDistChange, mirror.MoveDistChange);
        AddHandler(EventId.NpcBornNtf, b => b.NpcBornNtf, mirror.NpcBornNtf);
        AddHandler(EventId.CharMoveSpeedChange, b => b.CharMoveSpeedChange, mirror.CharMoveSpeedChange);
        AddHandler(EventId.CharCreateShadow, b => b.CharCreateShadow, mirror.CharCreateShadow);
        AddHandler(EventId.StageSkillCdUpdate, b => b.StageSkillCdUpdate, mirror.StageSkillCdUpdate);
        AddHandler(EventId.StageSkillIndexUpdate, b => b.StageSkillIndexUpdate, mirror.StageSkillIndexUpdate);
        AddHandler(EventId.StageSkillWaitCdUpdate, b => b.StageSkillWaitCdUpdate, mirror.StageSkillWaitCdUpdate);
        AddHandler(EventId.HeroDeadData, b => b.HeroDeadData, mirror.HeroDeadData);
        AddHandler(EventId.SkillLevelChange, b => b.SkillLevelChange, mirror.SkillLevelChange);
        AddHandler(EventId.HeroSkillPointChange, b => b.HeroSkillPointChange, mirror.HeroSkillPointChange);
        AddHandler(
            EventId.HeroKillMonsterTotalCountNtf,
            b => b.HeroKillMonsterTotalCountNtf,
            mirror.HeroKillMonsterTotalCountNtf
        );
        AddHandler(EventId.ChangeSkillInfo, b => b.ChangeSkillInfo, mirror.ChangeSkillInfo);
        AddHandler(EventId.HeroExpChange, b => b.HeroExpChange, mirror.HeroExpChange);
        AddHandler(EventId.HeroCrystalChange, b => b.HeroCrystalChange, mirror.HeroCrystalChange);
        AddHandler(EventId.PickupCrystal, b => b.PickupCrystal, mirror.PickupCrystal);
        AddHandler(EventId.HeroKillNtf, b => b.HeroKillNtf, mirror.HeroKillNtf);
        AddHandler(EventId.KillBossNtf, b => b.KillBossNtf, mirror.KillBossNtf);
        AddHandler(EventId.FirstBloodKillNtf, b => b.FirstBloodKillNtf, mirror.FirstBloodKillNtf);
        AddHandler(EventId.SeriesKillNtf, b => b.SeriesKillNtf, mirror.SeriesKillNtf);
        AddHandler(EventId.TerminationKillNtf, b => b.TerminationKillNtf, mirror.TerminationKillNtf);
        AddHandler(EventId.AceNtf, b => b.AceNtf, mirror.AceNtf);
        // The table keeps no state between events, so it does not check that a start came before
        // its break or success. The mirror's operations see these events just as the queue orders
        // them.
        AddHandler(EventId.StartInvade, b => b.StartInvade, mirror.StartInvade);
        AddHandler(EventId.BreakInvade, b => b.BreakInvade, mirror.BreakInvade);
        AddHandler(EventId.InvadeSuccess, b => b.InvadeSuccess, mirror.InvadeSuccess);
        AddHandler(EventId.StartInvadeBack, b => b.StartInvadeBack, mirror.StartInvadeBack);
        AddHandler(EventId.BreakInvadeBack, b => b.BreakInvadeBack, mirror.BreakInvadeBack);
        AddHandler(EventId.InvadeBackSuccess, b => b.InvadeBackSuccess, mirror.InvadeBackSuccess);
        AddHandler(EventId.InvadeKillCountChange, b => b.InvadeKillCountChange, mirror.InvadeKillCountChange);
        AddHandler(EventId.QuickChatNtf, b => b.QuickChatNtf, mirror.QuickChatNtf);
        AddHandler(EventId.ModelShakeNtf, b => b.ModelShakeNtf, mirror.ModelShakeNtf);
        AddHandler(EventId.ShockScreenNtf, b => b.ShockScreenNtf, mirror.ShockScreenNtf);
        AddHandler(EventId.BattleStatisticsNtf, b => b.BattleStatisticsNtf, mirror.BattleStatisticsNtf);
        AddHandler(EventId.AiControlStateNtf, b => b.AiControlStateNtf, mirror.AiControlStateNtf);
        AddHandler(EventId.AttackModeChange, b => b.AttackModeChange, mirror.AttackModeChange);
        AddHandler(
            EventId.CountSkillCastIntervalCdUpdate,
            b => b.CountSkillCastIntervalCdUpdate,
            mirror.CountSkillCastIntervalCdUpdate
        );
        AddHandler(EventId.CountSkillCountCdUpdate, b => b.CountSkillCountCdUpdate, mirror.CountSkillCountCdUpdate);
        AddHandler(
            EventId.CountSkillCastCountChange,
            b => b.CountSkillCastCountChange,
            mirror.CountSkillCastCountChange
        );
        AddHandler(EventId.SearchTargetModeChange, b => b.SearchTargetModeChange, mirror.SearchTargetModeChange);
        AddHandler(
            EventId.HeroKillSoldierMonsterNtf,
            b => b.HeroKillSoldierMonsterNtf,
            mirror.HeroKillSoldierMonsterNtf
        );
        AddHandler(EventId.GatherItemPickupStart, b => b.GatherItemPickupStart, mirror.GatherItemPickupStart);
        AddHandler(EventId.GatherItemPickupBreak, b => b.GatherItemPickupBreak, mirror.GatherItemPickupBreak);
        AddHandler(EventId.GatherItemPickupSucess, b => b.GatherItemPickupSucess, mirror.GatherItemPickupSucess);
        AddHandler(EventId.TeamBaseHealthChange, b => b.TeamBaseHealthChange, mirror.TeamBaseHealthChange);
        AddHandler(EventId.TeamBaseDead, b => b.TeamBaseDead, mirror.TeamBaseDead);
        // FrameHash and FrameNtf travel by the same queue as the entity events, so they reach the
        // mirror after the events queued before them, and not before the next
        // BattleMsgHandler.Update.
        AddHandler(EventId.FrameHash, b => b.FrameHash, mirror.FrameHash);
        AddHandler(EventId.FrameNtf, b => b.FrameNtf, mirror.FrameNtf);
        AddHandler(EventId.CreateTeam, b => b.CreateTeam, mirror.CreateTeam);
        AddHandler(EventId.StartBattle, b => b.StartBattle, mirror.StartBattle);
        AddHandler(EventId.EnterCrazyMode, b => b.EnterCrazyMode, mirror.EnterCrazyMode);
        // The operation runs inside BattleMsgHandler's loop. If a listener cleans up the battle in
        // response, the batch is emptied and the events behind this one in it are not delivered.
        AddHandler(EventId.BattleResult, b => b.BattleResult, mirror.BattleResult);
        AddHandler(EventId.LevelBroadcastNtf, b => b.LevelBroadcastNtf, mirror.LevelBroadcastNtf);
        AddHandler(EventId.BattleTickStart, b => b.BattleTickStart, mirror.BattleTickStart);
        AddHandler(EventId.InvadeRecord, b => b.InvadeRecord, mirror.InvadeRecord);
        AddHandler(EventId.ReportHotMapData, b => b.ReportHotMapData, mirror.ReportHotMapData);
        AddHandler(EventId.PrepereBattle, b => b.PrepereBattle, mirror.PrepereBattle);
        AddHandler(EventId.CreateEffect, b => b.CreateEffect, mirror.CreateEffect);
        AddHandler(EventId.GatherEventStart, b => b.GatherEventStart, mirror.GatherEventStart);
        AddHandler(EventId.GatherEventStageChange, b => b.GatherEventStageChange, mirror.GatherEventStageChange);
        AddHandler(EventId.GatherDataStateChange, b => b.GatherDataStateChange, mirror.GatherDataStateChange);
        AddHandler(EventId.GatherMonsterRefersh, b => b.GatherMonsterRefersh, mirror.GatherMonsterRefersh);
        AddHandler(EventId.BossRefresh, b => b.BossRefresh, mirror.BossRefresh);
        AddHandler(
            EventId.BossRefreshPointStateChange,
            b => b.BossRefreshPointStateChange,
            mirror.BossRefreshPointStateChange
        );
        AddHandler(EventId.ShowSoldierLineGuideLine, b => b.ShowSoldierLineGuideLine, mirror.ShowSoldierLineGuideLine);
        AddHandler(EventId.AreaMagicDoInterval, b => b.AreaMagicDoInterval, mirror.AreaMagicDoInterval);
        AddHandler(EventId.AreaMagicDoFinish, b => b.AreaMagicDoFinish, mirror.AreaMagicDoFinish);
        AddHandler(EventId.UpdateSoldierLineInfo, b => b.UpdateSoldierLineInfo, mirror.UpdateSoldierLineInfo);
        AddHandler(
            EventId.UpdateSoldierLineRefreshPointNtf,
            b => b.UpdateSoldierLineRefreshPointNtf,
            mirror.UpdateSoldierLineRefreshPointNtf
        );
        AddHandler(EventId.SkillSelectTarget, b => b.SkillSelectTarget, mirror.SkillSelectTarget);
        AddHandler(EventId.BuffItemCreate, b => b.BuffItemCreate, mirror.BuffItemCreate);
        AddHandler(EventId.BuffItemDestory, b => b.BuffItemDestory, mirror.BuffItemDestory);
        AddHandler(EventId.BuffItemViewChange, b => b.BuffItemViewChange, mirror.BuffItemViewChange);
        AddHandler(EventId.TrainLevelUp, b => b.TrainLevelUp, mirror.TrainLevelUp);
        AddHandler(EventId.ScreenInkChange, b => b.ScreenInkChange, mirror.ScreenInkChange);
        AddHandler(EventId.ConnectionMagicInit, b => b.ConnectionMagicInit, mirror.ConnectionMagicInit);
        AddHandler(
            EventId.ConnectionMagicStateChange,
            b => b.ConnectionMagicStateChange,
            mirror.ConnectionMagicStateChange
        );
        AddHandler(EventId.ConnectionMagicPosChange, b => b.ConnectionMagicPosChange, mirror.ConnectionMagicPosChange);
        AddHandler(EventId.GuideWallInit, b => b.GuideWallInit, mirror.GuideWallInit);
        AddHandler(EventId.SetWallState, b => b.SetWallState, mirror.SetWallState);
        AddHandler(EventId.GuidePointInit, b => b.GuidePointInit, mirror.GuidePointInit);
        AddHandler(EventId.SetGuidePointState, b => b.SetGuidePointState, mirror.SetGuidePointState);
        AddHandler(EventId.GuideCamMovement, b => b.GuideCamMovement, mirror.GuideCamMovement);
        AddHandler(EventId.GuideCamRevert, b => b.GuideCamRevert, mirror.GuideCamRevert);
        AddHandler(EventId.SetFloatPointState, b => b.SetFloatPointState, mirror.SetFloatPointState);
        AddHandler(EventId.BaseAlertWarning, b => b.BaseAlertWarning, mirror.BaseAlertWarning);
        AddHandler(EventId.BattleTvShow, b => b.BattleTvShow, mirror.BattleTvShow);
    }

    /// <summary>
    /// Returns null for an id without a registration, which includes the None case and numbers
    /// outside the enum, since the id is cast from a number in the message head. BattleMsgHandler
    /// logs such an id and goes on to the next message.
    /// </summary>
    public Action<BGBody>? Find(EventId id) => mHandlers.GetValueOrDefault(id);

    /// <summary>
    /// Wraps a typed getter and operation into one delegate over the whole body, with T inferred
    /// from the two. Dictionary.Add throws on a repeated id, so a second registration for one event
    /// stops the construction instead of replacing the first handler.
    /// </summary>
    private void AddHandler<T>(EventId id, Func<BGBody, T?> payloadOf, Action<T> operation)
        where T : class => mHandlers.Add(id, body =>
        {
            // A oneof getter gives null when the body holds another case. If the head says
            // HealthChange and the body carries ShieldChange, b.HealthChange is null and the
            // operation is skipped, so operations are never handed a null payload from here.
            if (payloadOf(body) is { } payload)
            {
                // Runs at once on the caller's thread. An exception is not caught here: it leaves
                // BattleMsgHandler.Update, whose finally block discards the rest of the batch.
                operation(payload);
            }
        });
}
