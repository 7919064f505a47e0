/*
 * Handles the course of the match: its start, crazy mode and result, kill notices, chat, alerts
 * and the reports about the player's own hero. Most messages go straight on as events, and some
 * also to BattleAudioSystem, which may be absent. The kill notices for heroes share AnnounceKill,
 * so that tip and sound stay paired. StartBattle also decides whether the guide tips are needed.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    internal void PrepereBattle(PrepereBattle _) => Post(EEventType.SystemBattlePrepere);

    internal void StartBattle(StartBattle _)
    {
        // Posted before the guide tips are set up, so the start is announced whether or not the
        // player gets any.
        Post(EEventType.SystemBattleStart);
        ShowGuideTips();
    }

    internal void BattleTickStart(BattleTickStart _)
    {
        mBattleInfo.BattleTickStart = true;
        Post(EEventType.SystemBattleTickStart);
    }

    internal void EnterCrazyMode(EnterCrazyMode _)
    {
        mBattleInfo.IsCrazyMode = true;
        Post(EEventType.BattleEnterCrazyMode);
        BattleAudioSystem?.OnEnterCrazyMode();
    }

    internal void BattleResult(BattleResult e)
    {
        // The result is kept in the battle info as well as posted, so it can still be read after
        // the event.
        mBattleInfo.BattleResultInfo = e.BattleResultInfo;
        Post(EEventType.SystemBattleResult, object1: e.BattleResultInfo);
    }

    /// <summary>
    /// Goes to the event manager directly, with the hash in ulong1 and the frame in int1, so the
    /// hash is not cut down to an int.
    /// </summary>
    internal void FrameHash(FrameHash e) =>
        EventMgr.Instance.Dispatch(EEventType.SystemSyncFrameHash, ulong1: e.Hash, int1: e.Frame);

    internal void InvadeRecord(InvadeRecord e)
    {
        // Records of other heroes are dropped. The event carries no Eid, so listeners can take it
        // as the player's own.
        if (IsSelfHero(e.Eid))
        {
            Post(EEventType.SystemBattleInvadeRecord, object1: e.InvadeStatistics);
        }
    }

    internal void ReportHotMapData(ReportHotMapData e)
    {
        if (IsSelfHero(e.Eid))
        {
            Post(EEventType.SystemBattleReportHotMapData, e.ReportTimes, object1: e.HotMapData);
        }
    }

    internal void LevelBroadcastNtf(LevelBroadcastNtf e)
    {
        Post(EEventType.UpdateLevelBroadcast, e.Id, e.SubId);
        BattleAudioSystem?.OnLevelBroadcast(e.Id, e.SubId);
    }

    internal void HeroKillNtf(HeroKillNtf e) => AnnounceKill(EEventType.AddHeroKillTips, e.Eid, e.DeadHeroEid);

    internal void FirstBloodKillNtf(FirstBloodKillNtf e) =>
        AnnounceKill(EEventType.AddFirstBloodTips, e.Eid, e.DeadHeroEid);

    /// <summary>
    /// The only kill notice with a count of its own; the others leave it at 0.
    /// </summary>
    internal void SeriesKillNtf(SeriesKillNtf e) =>
        AnnounceKill(EEventType.AddSeriesKillTips, e.Eid, e.DeadHeroEid, e.SeriesKillCount);

    internal void TerminationKillNtf(TerminationKillNtf e) =>
        AnnounceKill(EEventType.AddTerminationKillTips, e.Eid, e.DeadHeroEid);

    internal void AceNtf(AceNtf e) => Post(EEventType.AddAceTips, e.Faction);

    internal void HeroKillMonsterTotalCountNtf(HeroKillMonsterTotalCountNtf e) =>
        Post(EEventType.AddMonsterKillTips, e.Eid, e.TotalCount);

    /// <summary>
    /// Heard but not shown: there is no event, and without an audio system nothing happens.
    /// </summary>
    internal void HeroKillSoldierMonsterNtf(HeroKillSoldierMonsterNtf e) =>
        BattleAudioSystem?.OnHeroKillSoldierMonster(e.HeroEid, e.MonsterEid);

    internal void KillBossNtf(KillBossNtf e)
    {
        Post(EEventType.BattleKillBossNtf, e.Eid, e.BossEid, e.RefreshPointPropId, e.RefreshPointPropFaction);
        BattleAudioSystem?.OnHeroKillBoss(e.Eid, e.BossEid);
    }

    internal void QuickChatNtf(QuickChatNtf e)
    {
        // Both the bubble and the voice need a speaker, so a chat from an entity not in the table
        // is dropped entirely.
        if (!Entities.ContainsKey(e.Eid))
        {
            return;
        }

        Post(EEventType.BattleQuickChatNtf, e.Eid, e.Id);
        BattleAudioSystem?.OnQuickChatNtf(e.Eid, e.Id);
    }

    internal void BaseAlertWarning(BaseAlertWarning e)
    {
        if (IsSameFaction(e.BaseFaction))
        {
            Post(EEventType.BaseAlertWarning, e.Eid, bool1: e.LowWarning);
        }
    }

    internal void BattleTvShow(BattleTvShow e)
    {
        if (IsSameFaction(e.Faction))
        {
            Post(EEventType.TriggerBattleTvShow, bool1: e.Show);
        }
    }

    /// <summary>
    /// The tip is posted first and the sound follows. The audio call gets neither the kind of tip
    /// nor the count, so it treats these notices alike.
    /// </summary>
    private void AnnounceKill(EEventType tips, int eid, int deadHeroEid, int count = 0)
    {
        Post(tips, eid, deadHeroEid, count);
        BattleAudioSystem?.OnKillHero(eid, deadHeroEid);
    }

    // During the tutorial the tips exist but stay off: its script switches them on.
    private void ShowGuideTips()
    {
        var player = PlayerSystem.Instance.GetPlayerInfo();
        // An end stamp of 0 means the tutorial has not been finished. Without a player or role
        // info the pattern fails and the player does not count as a novice.
        var isNovice = player?.RoleInfo is { NoviceGuideEndTimestamp: 0 };
        // Missing fight data gives false, but fight data without battle info counts as few
        // battles. The limit is included: with a limit of 10, a player with 10 battles still gets
        // the tips and one with 11 does not.
        var hasFewBattles =
            player?.FightDataInfo is { } fights
            && (
                fights.BattleInfo is null
                || fights.BattleInfo.TotalCount <= Table.Instance.GetGlobalInt(GlobalType.GuideBuffItemTipsLimit)
            );
        if (!isNovice && !hasFewBattles)
        {
            return;
        }

        // Created and initialised once; a later start reuses the same tips.
        if (BattleGuideTipsSystem is null)
        {
            (BattleGuideTipsSystem = new()).Init();
        }

        // Being a novice outweighs having few battles: a player who is both leaves here with the
        // tips prepared but not enabled.
        if (isNovice)
        {
            return;
        }

        BattleGuideTipsSystem.EnableAll();
    }
}
