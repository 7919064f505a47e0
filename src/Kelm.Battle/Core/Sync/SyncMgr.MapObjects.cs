/*
 * Raises the events about bosses, area magic, buff items, trains and connection magic. Each method
 * gets an empty body from Raise, which has already queued the message, and assigns one payload to
 * it. That assignment also selects the body's case, from which EndFrame numbers the head. While
 * EnableSync is off, Raise returns null and the null-conditional assignment skips the right-hand
 * side, so no payload is built.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncBossRefresh(int bossEid, int bornFaction) =>
        Raise()?.BossRefresh = new() { BossEid = bossEid, BornFaction = bornFaction };

    // The event carries the last two crosswise to their names.
    public void SyncBossRefreshPointStateChange(int eid, int triggerFaction, int state, int bossEid) =>
        Raise()?.BossRefreshPointStateChange = new()
        {
            Eid = eid,
            TriggerFaction = triggerFaction,
            BossEid = state,
            State = bossEid,
        };

    public void SyncAreaMagicDoInterval(int eid) => Raise()?.AreaMagicDoInterval = new() { Eid = eid };

    public void SyncAreaMagicDoFinish(int eid) => Raise()?.AreaMagicDoFinish = new() { Eid = eid };

    public void SyncBuffItemCreate(int creatorEid, int buffItemId) =>
        Raise()?.BuffItemCreate = new() { CreatorEid = creatorEid, BuffItemId = buffItemId };

    /// <summary>
    /// The event carries the creator's id and no buffItemId, so a reader can match it to an earlier
    /// SyncBuffItemCreate only through CreatorEid.
    /// </summary>
    public void SyncBuffItemDestory(int creatorEid) => Raise()?.BuffItemDestory = new() { CreatorEid = creatorEid };

    public void SyncBuffItemViewChange(int creatorEid, int triggerFaction, bool inTeamView) =>
        Raise()?.BuffItemViewChange = new()
        {
            CreatorEid = creatorEid,
            TriggerFaction = triggerFaction,
            InTeamView = inTeamView,
        };

    public void SyncTrainLevelUp(int eid, int bossGhostId) =>
        Raise()?.TrainLevelUp = new() { Eid = eid, BossGhostId = bossGhostId };

    public void SyncConnectionMagicInit(int eid, int targetEid) =>
        Raise()?.ConnectionMagicInit = new() { Eid = eid, TargetEid = targetEid };

    public void SyncConnectionMagicStateChange(int eid, int state) =>
        Raise()?.ConnectionMagicStateChange = new() { Eid = eid, State = state };

    /// <summary>
    /// Positions are plain floats here, so a caller with fixed-point vectors converts them first.
    /// </summary>
    public void SyncConnectionMagicPosChange(
        int eid,
        float triggerPosX,
        float triggerPosY,
        float triggerPosZ,
        float targetPosX,
        float targetPosY,
        float targetPosZ
    ) =>
        Raise()?.ConnectionMagicPosChange = new()
        {
            Eid = eid,
            TriggerPosX = triggerPosX,
            TriggerPosY = triggerPosY,
            TriggerPosZ = triggerPosZ,
            TargetPosX = targetPosX,
            TargetPosY = targetPosY,
            TargetPosZ = targetPosZ,
        };
}
