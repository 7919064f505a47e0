/*
 * Follows the gather event and the heroes who pick up its items. GatherEventStart creates or
 * refills GatherEventInfo, and the stage and slot changes work on that record, so they are ignored
 * until a start has arrived. Pickup start and break set a flag on the hero, while pickup success
 * and monster refreshes store nothing and are only passed on.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    internal void GatherEventStart(GatherEventStart e)
    {
        // A later start reuses the same object and overwrites its values, so references held
        // elsewhere stay valid.
        var gather = mBattleInfo.GatherEventInfo ??= new();
        (gather.GatherEventStage, gather.StartTimeStamp, gather.GatherEventId) = (
            e.GatherEventStage,
            e.TimeStamp,
            e.GatherEventId
        );
        // Add appends to a repeated field. Without the clearing, a second start with two groups
        // would leave four, and the search by faction would find the old ones first.
        gather.GatherDataGroupInfos.Clear();
        gather.GatherDataGroupInfos.Add(e.GatherDataGroupInfos);
        Post(EEventType.BattleGatherEventStageChange, e.GatherEventStage);
    }

    internal void GatherEventStageChange(GatherEventStageChange e)
    {
        if (mBattleInfo.GatherEventInfo is not { } gather)
        {
            return;
        }

        gather.GatherEventStage = e.GatherEventStage;
        Post(EEventType.BattleGatherEventStageChange, e.GatherEventStage);
    }

    internal void GatherDataStateChange(GatherDataStateChange e)
    {
        if (mBattleInfo.GatherEventInfo is not { } gather)
        {
            return;
        }

        // A faction without a group passes silently, and a bad index is logged. In both cases the
        // event below is still posted with the values from the message.
        if (gather.GatherDataGroupInfos.FirstOrDefault(side => side.FactionType == e.BornFactionType) is { } group)
        {
            // ElementAtOrDefault gives null for a negative index or one past the end: with three
            // slots, BornIdx 2 is the last valid one and 3 ends in the log.
            if (group.GatherDataInfos.ElementAtOrDefault(e.BornIdx) is { } slot)
            {
                slot.GatherDataState = e.GatherDataState;
            }
            else
            {
                SLogger.ErrorFormat(
                    "GatherDataStateChange error. factionType:{0}, bornIdx:{1}",
                    e.BornFactionType,
                    e.BornIdx
                );
            }
        }
        Post(EEventType.BattleGatherDataStateChange, e.BornFactionType, e.BornIdx, e.GatherDataState, e.PickupFaction);
    }

    internal void GatherMonsterRefersh(GatherMonsterRefersh e) =>
        Post(
            EEventType.BattleGatherMonsterRefersh,
            e.GatherBornFactionType,
            e.GatherBornIdx,
            e.NpcBornPointId,
            e.NpcBornFaction
        );

    internal void GatherItemPickupStart(GatherItemPickupStart e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        hero.IsPickGatherItem = true;
        (hero.PickupTotalTime, hero.StartPickTimeStamp) = (e.PickupTotalTime, e.StartPickTimeStamp);
        Post(EEventType.BattleGatherItemPickupStart, e.Eid);
    }

    internal void GatherItemPickupBreak(GatherItemPickupBreak e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        // Only the flag is cleared. The total time and start stamp keep their last values, so they
        // mean something only while the flag is set.
        hero.IsPickGatherItem = false;
        Post(EEventType.BattleGatherItemPickupBreak, e.Eid);
    }

    internal void GatherItemPickupSucess(GatherItemPickupSucess e)
    {
        // Checks only that the entity exists, not that it is a hero, as the start and break
        // handlers do.
        if (Entities.ContainsKey(e.Eid))
        {
            Post(EEventType.BattleGatherItemPickupSucess, e.Eid, e.GatherItemEid, e.BornFactionType, e.BornIdx);
        }
    }
}
