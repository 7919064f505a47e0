/*
 * Raises the events about the match as a whole: bases, frames, teams, the result, gather events
 * and soldier lines. Most methods assign a new payload to the body that Raise has queued.
 * SyncFrameHash and SyncFrameNtf instead fill a payload drawn from mSpares, which may have served
 * an earlier event. Nothing is delivered here: events wait in the list until EndFrame hands over
 * the batch.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncTeamBaseHealthChange(int eid, int curHealth, int npcId) =>
        Raise()?.TeamBaseHealthChange = new()
        {
            Eid = eid,
            CurHealth = curHealth,
            NpcId = npcId,
        };

    public void SyncTeamBaseDead(int eid) => Raise()?.TeamBaseDead = new() { Eid = eid };

    /// <summary>
    /// BattleReplay.Step looks for this event among the battle's events and returns its two values,
    /// keeping the last one if a step raises several.
    /// </summary>
    public void SyncFrameHash(int frame, uint hash)
    {
        // The payload may still hold the values of an earlier frame, so both fields have to be
        // written. A field added to this message must be set here too, or it would carry an old
        // value.
        if (Raise(mSpares.FrameHashes) is { } frameHash)
        {
            (frameHash.Frame, frameHash.Hash) = (frame, hash);
        }
    }

    public void SyncFrameNtf(int frame, int frameRate)
    {
        // As with the hash, a recycled payload arrives with its former contents and is overwritten
        // whole. The match fails only while EnableSync is off.
        if (Raise(mSpares.Frames) is { } frameNtf)
        {
            (frameNtf.Frame, frameNtf.FrameRate) = (frame, frameRate);
        }
    }

    /// <summary>
    /// The collection initializer adds the elements to the payload's own list, so the caller may
    /// reuse its list afterwards, but the TeamInfo objects in it are shared with the event.
    /// </summary>
    public void SyncCreateTeam(IEnumerable<TeamInfo> teamInfo) =>
        Raise()?.CreateTeam = new() { TeamInfo = { teamInfo } };

    /// <summary>
    /// The payload has no values to set, yet it must be assigned: it selects the body's case,
    /// without which EndFrame would number the head as an empty body.
    /// </summary>
    public void SyncStartBattle() => Raise()?.StartBattle = new();

    public void SyncEnterCrazyMode() => Raise()?.EnterCrazyMode = new();

    /// <summary>
    /// The overload that takes separate values ends here after building the BattleResultInfo. It
    /// builds that object before Raise is asked, so even while EnableSync is off.
    /// </summary>
    public void SyncBattleResult(BattleResultInfo battleResultInfo) =>
        Raise()?.BattleResult = new() { BattleResultInfo = battleResultInfo };

    public void SyncLevelBroadcastNtf(int id, int subId) =>
        Raise()?.LevelBroadcastNtf = new() { Id = id, SubId = subId };

    public void SyncBattleTickStart() => Raise()?.BattleTickStart = new();

    /// <summary>
    /// The statistics are attached by reference and read only after EndFrame, so a later change to
    /// the same object would show in the event.
    /// </summary>
    public void SyncInvadeRecord(int eid, InvadeStatistics invadeStatistics) =>
        Raise()?.InvadeRecord = new() { Eid = eid, InvadeStatistics = invadeStatistics };

    /// <summary>
    /// The entries are copied into the payload's own map, so the caller can clear and refill its
    /// dictionary for the next report.
    /// </summary>
    public void SyncReportHotMapData(int eid, int reportTimes, IDictionary<int, int> hotMapData) =>
        Raise()?.ReportHotMapData = new()
        {
            Eid = eid,
            ReportTimes = reportTimes,
            HotMapData = { hotMapData },
        };

    public void SyncPrepereBattle() => Raise()?.PrepereBattle = new();

    public void SyncCreateEffect(
        int effectId,
        int createDelay,
        int destoryDelay,
        float posX,
        float posY,
        float posZ,
        float rotX,
        float rotY,
        float rotZ
    ) =>
        Raise()?.CreateEffect = new()
        {
            EffectId = effectId,
            CreateDelay = createDelay,
            DestoryDelay = destoryDelay,
            PosX = posX,
            PosY = posY,
            PosZ = posZ,
            RotX = rotX,
            RotY = rotY,
            RotZ = rotZ,
        };

    public void SyncGatherEventStart(
        int gatherEventStage,
        IEnumerable<GatherDataGroupInfo> gatherDataGroupInfos,
        int timeStamp,
        int gatherEventId
    ) =>
        Raise()?.GatherEventStart = new()
        {
            GatherEventStage = gatherEventStage,
            GatherDataGroupInfos = { gatherDataGroupInfos },
            TimeStamp = timeStamp,
            GatherEventId = gatherEventId,
        };

    public void SyncGatherEventStageChange(int gatherEventStage) =>
        Raise()?.GatherEventStageChange = new() { GatherEventStage = gatherEventStage };

    public void SyncGatherDataStateChange(int bornFactionType, int bornIdx, int gatherDataState, int pickupFaction) =>
        Raise()?.GatherDataStateChange = new()
        {
            BornFactionType = bornFactionType,
            BornIdx = bornIdx,
            GatherDataState = gatherDataState,
            PickupFaction = pickupFaction,
        };

    public void SyncGatherMonsterRefersh(
        int gatherBornFactionType,
        int gatherBornIdx,
        int npcBornPointId,
        int npcBornFaction
    ) =>
        Raise()?.GatherMonsterRefersh = new()
        {
            GatherBornFactionType = gatherBornFactionType,
            GatherBornIdx = gatherBornIdx,
            NpcBornPointId = npcBornPointId,
            NpcBornFaction = npcBornFaction,
        };

    public void SyncShowSoldierLineGuideLine(int id, int faction) =>
        Raise()?.ShowSoldierLineGuideLine = new() { Id = id, Faction = faction };

    public void SyncUpdateSoldierLineInfo(IEnumerable<SoldierLineInfo> infos) =>
        Raise()?.UpdateSoldierLineInfo = new() { Infos = { infos } };

    public void SyncUpdateSoldierLineRefreshPointNtf(int id, bool isCreatingNpc) =>
        Raise()?.UpdateSoldierLineRefreshPointNtf = new() { Id = id, IsCreatingNpc = isCreatingNpc };

    public void SyncBaseAlertWarning(int eid, bool lowWarning, int baseFaction) =>
        Raise()?.BaseAlertWarning = new()
        {
            Eid = eid,
            LowWarning = lowWarning,
            BaseFaction = baseFaction,
        };

    public void SyncBattleTvShow(int faction, bool show) =>
        Raise()?.BattleTvShow = new() { Faction = faction, Show = show };
}
