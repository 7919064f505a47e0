/*
 * Raises events that concern heroes, such as skill cooldowns and levels, experience and crystals,
 * kills, invasions, gathering and target choice. Every method forwards its arguments as they are
 * into one message and returns nothing, so a caller does not learn whether Raise gave null.
 * Experience alone goes through a spare payload; the others build a new one, and only once Raise
 * has returned non-null. Times and time stamps are the caller's: no method here reads a clock.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncStageSkillCdUpdate(
        int eid,
        int skillSlot,
        int cdUpdateType,
        int cdLeft,
        int cd,
        int timeStamp,
        bool enablePlaySubCdEffect
    ) =>
        Raise()?.StageSkillCdUpdate = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            CdUpdateType = cdUpdateType,
            CdLeft = cdLeft,
            Cd = cd,
            TimeStamp = timeStamp,
            EnablePlaySubCdEffect = enablePlaySubCdEffect,
        };

    public void SyncStageSkillIndexUpdate(int eid, int skillSlot, int skillIndex) =>
        Raise()?.StageSkillIndexUpdate = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            SkillIndex = skillIndex,
        };

    public void SyncStageSkillWaitCdUpdate(int eid, int skillSlot, int cdLeft, int timeStamp) =>
        Raise()?.StageSkillWaitCdUpdate = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            CdLeft = cdLeft,
            TimeStamp = timeStamp,
        };

    public void SyncHeroDeadData(int eid, int reviveTime) =>
        Raise()?.HeroDeadData = new() { Eid = eid, ReviveTime = reviveTime };

    public void SyncSkillLevelChange(int eid, int skillSlot, int level, int strengthenId) =>
        Raise()?.SkillLevelChange = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            Level = level,
            StrengthenId = strengthenId,
        };

    public void SyncHeroSkillPointChange(int eid, int skillPoint) =>
        Raise()?.HeroSkillPointChange = new() { Eid = eid, SkillPoint = skillPoint };

    public void SyncHeroKillMonsterTotalCountNtf(int eid, int totalCount) =>
        Raise()?.HeroKillMonsterTotalCountNtf = new() { Eid = eid, TotalCount = totalCount };

    /// <summary>
    /// skillInfo goes into the event by reference, so pass a record made for this call and leave it
    /// alone afterwards; a later change to it would show in an event not yet read.
    /// </summary>
    public void SyncChangeSkillInfo(int eid, SkillInfo skillInfo) =>
        Raise()?.ChangeSkillInfo = new() { Eid = eid, SkillInfo = skillInfo };

    public void SyncHeroExpChange(int eid, int level, int curExp)
    {
        // A spare may still hold another hero's numbers, so all three fields are set. Level
        // travels with the experience, which lets a reader take a matching pair from one event.
        if (Raise(mSpares.ExpChanges) is { } change)
        {
            (change.Eid, change.Level, change.CurExp) = (eid, level, curExp);
        }
    }

    /// <summary>
    /// Sends the amount and the limit together, the same two values that OfHero puts in the hero's
    /// first record, so a change of either one needs both current values.
    /// </summary>
    public void SyncHeroCrystalChange(int eid, int crystal, int maxCrystal) =>
        Raise()?.HeroCrystalChange = new()
        {
            Eid = eid,
            Crystal = crystal,
            MaxCrystal = maxCrystal,
        };

    public void SyncPickupCrystal(int eid, int targetEid) =>
        Raise()?.PickupCrystal = new() { Eid = eid, TargetEid = targetEid };

    /// <summary>
    /// The dead hero comes second here, whereas a HeroKill BattleEvent holds it in obj1 and the
    /// killer in obj2. Both ids are plain ints, so passing them in the record's order would compile
    /// and report the victim as the killer.
    /// </summary>
    public void SyncHeroKillNtf(int eid, int deadHeroEid) =>
        Raise()?.HeroKillNtf = new() { Eid = eid, DeadHeroEid = deadHeroEid };

    public void SyncKillBossNtf(int eid, int bossEid, int refreshPointPropId, int refreshPointPropFaction) =>
        Raise()?.KillBossNtf = new()
        {
            Eid = eid,
            BossEid = bossEid,
            RefreshPointPropId = refreshPointPropId,
            RefreshPointPropFaction = refreshPointPropFaction,
        };

    /// <summary>
    /// Takes its ids in the order of SyncHeroKillNtf, again the reverse of the FirstBloodKill
    /// record.
    /// </summary>
    public void SyncFirstBloodKillNtf(int eid, int deadHeroEid) =>
        Raise()?.FirstBloodKillNtf = new() { Eid = eid, DeadHeroEid = deadHeroEid };

    public void SyncSeriesKillNtf(int eid, int deadHeroEid, int seriesKillCount) =>
        Raise()?.SeriesKillNtf = new()
        {
            Eid = eid,
            DeadHeroEid = deadHeroEid,
            SeriesKillCount = seriesKillCount,
        };

    public void SyncTerminationKillNtf(int eid, int deadHeroEid) =>
        Raise()?.TerminationKillNtf = new() { Eid = eid, DeadHeroEid = deadHeroEid };

    /// <summary>
    /// Names a faction instead of an entity; as both are ints, an eid passed here would compile.
    /// </summary>
    public void SyncAceNtf(int faction) => Raise()?.AceNtf = new() { Faction = faction };

    public void SyncStartInvade(int eid) => Raise()?.StartInvade = new() { Eid = eid };

    /// <summary>
    /// Concerns the invasion itself; SyncBreakInvadeBack is the one for the return, and as both
    /// take a lone eid, mixing them up compiles.
    /// </summary>
    public void SyncBreakInvade(int eid) => Raise()?.BreakInvade = new() { Eid = eid };

    public void SyncInvadeSuccess(int eid) => Raise()?.InvadeSuccess = new() { Eid = eid };

    public void SyncStartInvadeBack(int eid, int backNeedTime, int backCurTime, bool isPassive) =>
        Raise()?.StartInvadeBack = new()
        {
            Eid = eid,
            BackNeedTime = backNeedTime,
            BackCurTime = backCurTime,
            IsPassive = isPassive,
        };

    public void SyncBreakInvadeBack(int eid) => Raise()?.BreakInvadeBack = new() { Eid = eid };

    public void SyncInvadeBackSuccess(int eid, int cdTime, int killHerosCount) =>
        Raise()?.InvadeBackSuccess = new()
        {
            Eid = eid,
            CdTime = cdTime,
            KillHerosCount = killHerosCount,
        };

    public void SyncInvadeKillCountChange(int eid, int killCount) =>
        Raise()?.InvadeKillCountChange = new() { Eid = eid, KillCount = killCount };

    public void SyncBattleStatisticsNtf(int eid, int statisticsType, int value) =>
        Raise()?.BattleStatisticsNtf = new()
        {
            Eid = eid,
            StatisticsType = statisticsType,
            Value = value,
        };

    public void SyncAiControlStateNtf(int eid, bool state) =>
        Raise()?.AiControlStateNtf = new() { Eid = eid, State = state };

    public void SyncQuickChatNtf(int eid, int id) => Raise()?.QuickChatNtf = new() { Eid = eid, Id = id };

    /// <summary>
    /// The hero's first record holds the mode as HeroInfo.AttackMode and this event carries a later
    /// change, so the number must mean the same in both.
    /// </summary>
    public void SyncAttackModeChange(int eid, int attackMode) =>
        Raise()?.AttackModeChange = new() { Eid = eid, AttackMode = attackMode };

    /// <summary>
    /// Only the time left of the interval is sent, without its full length, unlike
    /// SyncCountSkillCountCdUpdate, which sends both cdLeft and cd.
    /// </summary>
    public void SyncCountSkillCastIntervalCdUpdate(int eid, int skillSlot, int intervalCdLeft, int timeStamp) =>
        Raise()?.CountSkillCastIntervalCdUpdate = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            IntervalCdLeft = intervalCdLeft,
            TimeStamp = timeStamp,
        };

    public void SyncCountSkillCountCdUpdate(int eid, int skillSlot, int cdLeft, int cd, int timeStamp) =>
        Raise()?.CountSkillCountCdUpdate = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            CdLeft = cdLeft,
            Cd = cd,
            TimeStamp = timeStamp,
        };

    public void SyncCountSkillCastCountChange(int eid, int skillSlot, int count) =>
        Raise()?.CountSkillCastCountChange = new()
        {
            Eid = eid,
            SkillSlot = skillSlot,
            Count = count,
        };

    /// <summary>
    /// Counterpart of HeroInfo.SearchTargetMode in the first record, as with the attack mode.
    /// </summary>
    public void SyncSearchTargetModeChange(int eid, int searchTargetMode) =>
        Raise()?.SearchTargetModeChange = new() { Eid = eid, SearchTargetMode = searchTargetMode };

    public void SyncHeroKillSoldierMonsterNtf(int heroEid, int monsterEid) =>
        Raise()?.HeroKillSoldierMonsterNtf = new() { HeroEid = heroEid, MonsterEid = monsterEid };

    public void SyncGatherItemPickupStart(int eid, int pickupTotalTime, int startPickTimeStamp) =>
        Raise()?.GatherItemPickupStart = new()
        {
            Eid = eid,
            PickupTotalTime = pickupTotalTime,
            StartPickTimeStamp = startPickTimeStamp,
        };

    public void SyncGatherItemPickupBreak(int eid) => Raise()?.GatherItemPickupBreak = new() { Eid = eid };

    /// <summary>
    /// The item's eid goes only with success; SyncGatherItemPickupStart and
    /// SyncGatherItemPickupBreak name just the hero's eid, so a reader learns here which item was
    /// meant.
    /// </summary>
    public void SyncGatherItemPickupSucess(int eid, int gatherItemEid, int bornFactionType, int bornIdx) =>
        Raise()?.GatherItemPickupSucess = new()
        {
            Eid = eid,
            GatherItemEid = gatherItemEid,
            BornFactionType = bornFactionType,
            BornIdx = bornIdx,
        };

    /// <summary>
    /// Copies the ids into the message's own repeated field at once, so the caller may clear or
    /// reuse a pooled list after the call; an empty sequence gives an empty field, and ids 4 and 7
    /// give two entries in that order. The sequence must not be null, and is read only if Raise
    /// returned something to fill.
    /// </summary>
    public void SyncSkillSelectTarget(
        int skillSlot,
        int exeSkillId,
        int skillIndex,
        int targetIndex,
        int targetInnerId,
        IEnumerable<int> targetInnerIds,
        float x,
        float y,
        float z,
        int commandSubType
    ) =>
        Raise()?.SkillSelectTarget = new()
        {
            SkillSlot = skillSlot,
            ExeSkillId = exeSkillId,
            SkillIndex = skillIndex,
            TargetIndex = targetIndex,
            TargetInnerId = targetInnerId,
            TargetInnerIds = { targetInnerIds },
            X = x,
            Y = y,
            Z = z,
            CommandSubType = commandSubType,
        };
}
