/*
 * Handles team bases, bosses and their refresh points, soldier lines and buff items. Where a
 * message changes an object, the handler looks for the matching info on the entity, and a wrong
 * kind is ignored just like an unknown Eid. What one faction sees is stored under that faction,
 * but announced only if it is the player's own. Some messages also drive audio, battle tracing or
 * a map effect.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    /// <summary>
    /// Only an announcement: the damage itself arrives with TeamBaseHealthChange.
    /// </summary>
    internal void AttackTeamBase(AttackTeamBase e)
    {
        Post(EEventType.BattleCharAttackTeamBase, e.Eid, e.TeamBaseEid);
        BattleAudioSystem?.OnAttackTeamBase(e.TeamBaseEid);
    }

    internal void TeamBaseHealthChange(TeamBaseHealthChange e)
    {
        if (GetEntityInfo(e.Eid)?.TeamBaseInfo is not { } teamBase)
        {
            return;
        }

        teamBase.CurHealth = e.CurHealth;
        // The faction is taken from the stored base, and the audio score gets the same pair of
        // values.
        Post(EEventType.BattleTeamBaseHealthChange, e.Eid, teamBase.FactionType, e.CurHealth);
        BattleAudioSystem?.UpdateTeamBaseScore(e.CurHealth, teamBase.FactionType);

        // Only the trace needs the battle data. The health, the event and the audio are already
        // done, so a missing record costs nothing but the trace.
        if (mBattleData is not { } data)
        {
            return;
        }

        var faction = (FactionType)teamBase.FactionType;
        TraceEventMgr.Instance.TraceBattleInvadeMonsterData(
            ((FightMode)data.FightMode).ToString(),
            data.BattleUid,
            faction.ToString(),
            e.NpcId,
            data,
            (int)GetTeamFlag(faction)
        );
    }

    internal void TeamBaseDead(TeamBaseDead e)
    {
        if (GetEntityInfo(e.Eid)?.TeamBaseInfo is not { } teamBase)
        {
            return;
        }

        // Death is a flag of its own, set only by this message here; a health of 0 in
        // TeamBaseHealthChange does not set it.
        teamBase.IsDead = true;
        Post(EEventType.BattleTeamBaseDead, e.Eid);
    }

    internal void BossRefresh(BossRefresh e)
    {
        if (GetEntityInfo(e.BossEid)?.NpcInfo is not { } boss)
        {
            return;
        }

        boss.BornFaction = e.BornFaction;
        Post(EEventType.BattleBossRefresh, e.BossEid, e.BornFaction);
    }

    internal void BossRefreshPointStateChange(BossRefreshPointStateChange e)
    {
        // The pattern needs both the entity and its point, and keeps the entity because the event
        // passes it on.
        if (GetEntityInfo(e.Eid) is not { BossRefreshPointInfo: { } point } entity)
        {
            return;
        }
        // The event carries these two crosswise to their names.
        var (state, bossEid) = (e.BossEid, e.State);
        // With BossEid 2 and State 105 in the message, the faction's state becomes 2 and the
        // point's boss becomes 105. The boss is shared by both sides, while the state is kept per
        // faction.
        point.State[e.TriggerFaction] = state;
        point.BossEid = bossEid;
        if (IsSameFaction(e.TriggerFaction))
        {
            Post(EEventType.BattleBossRefreshPointStateChange, e.Eid, state, object1: entity);
        }
    }

    internal void TrainLevelUp(TrainLevelUp e)
    {
        if (GetEntityInfo(e.Eid)?.NpcInfo is not { } train)
        {
            return;
        }

        train.BossGhostId = e.BossGhostId;
        Post(EEventType.BattleTrainLevelUp, e.Eid);
    }

    internal void ShowSoldierLineGuideLine(ShowSoldierLineGuideLine e)
    {
        // Only a message that names the opposite side goes on; one that names the player's own
        // side is dropped.
        if (e.Faction != (int)GetOppositeFactionType(mSelfFactionType))
        {
            return;
        }

        if (Table.Instance.GetSoldierLineGuideLineProp(e.Id) is not { } line)
        {
            SLogger.InfoFormat("guideline is null.id:{0}", e.Id);
            return;
        }
        // An id of 0 means the line has no effect on the minimap. The effect in the world below is
        // decided separately, so either can appear without the other.
        if (line.MiniMapEffectId != 0)
        {
            Post(EEventType.PlayBattleMapSoldierLineEffect, line.MiniMapEffectId, line.CreateDelay, line.DestoryDelay);
        }

        // The offset depends on the side that looks at the line, so without an entry for the
        // player's faction no effect is created.
        if (line.FactionInfos.FirstOrDefault(view => IsSameFaction(view.Faction)) is { } own)
        {
            CreateGameEffect(line.EffectId, line.CreateDelay, line.DestoryDelay, own.Offset);
        }
    }

    /// <summary>
    /// Adds to the lines already known and posts no event.
    /// </summary>
    internal void UpdateSoldierLineInfo(UpdateSoldierLineInfo e) => mBattleInfo.SoldierLineInfos.Add(e.Infos);

    internal void UpdateSoldierLineRefreshPointNtf(UpdateSoldierLineRefreshPointNtf e) =>
        Post(EEventType.UpdateSoldierLineRefreshPoint, e.Id, bool1: e.IsCreatingNpc);

    internal void BuffItemCreate(BuffItemCreate e)
    {
        if (GetEntityInfo(e.CreatorEid)?.BuffItemCreatorInfo is not { } creator)
        {
            return;
        }

        creator.BuffItemId = e.BuffItemId;
        Post(EEventType.BattleCreateBuffItem, e.CreatorEid, e.BuffItemId);
    }

    internal void BuffItemDestory(BuffItemDestory e)
    {
        if (GetEntityInfo(e.CreatorEid)?.BuffItemCreatorInfo is not { } creator)
        {
            return;
        }

        // An id of 0 marks the creator as empty until the next BuffItemCreate. The creator itself
        // stays in Entities.
        creator.BuffItemId = 0;
        Post(EEventType.BattleDestoryBuffItem, e.CreatorEid);
    }

    internal void BuffItemViewChange(BuffItemViewChange e)
    {
        if (GetEntityInfo(e.CreatorEid)?.BuffItemCreatorInfo is not { } creator)
        {
            return;
        }

        // Stored for whichever faction the message names, but posted only for the player's own,
        // because the event does not say whose view changed.
        creator.ViewState[e.TriggerFaction] = e.InTeamView;
        if (IsSameFaction(e.TriggerFaction))
        {
            Post(EEventType.BattleBuffItemUpdateVisible, e.CreatorEid, bool1: e.InTeamView);
        }
    }
}
