namespace Kelm.Battle;

/// <summary>What the match rules keep about one NPC, and the consequences of its death.</summary>
public sealed class NpcData : EntityComponent
{
    private const int PressureOfTheDead = 1;

    private int mDropCrystalCount;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity?>? mOnDead;

    /// <summary>The NPC that a hero's kill of this one raises; 0 for none.</summary>
    public int BossGhostId { get; private set; }

    /// <summary>On a ghost, the hero whose kill raised it.</summary>
    public int TriggerBossGhostHeroEid { get; private set; }

    /// <summary>How many heroes are pursuing this NPC.</summary>
    public int CurPursueLockedCount { get; private set; }

    public void Init() => entity.charState.OnDead.Add(mOnDead ??= OnDead);

    public void SetBossGhostId(int npcId) => BossGhostId = npcId;

    public void SetTriggerBossGhostHeroEid(int eid) => TriggerBossGhostHeroEid = eid;

    /// <summary>Crystals dropped besides those of the NPC's row.</summary>
    public void SetDropCrystalCount(int count) => mDropCrystalCount = count;

    public int GetDropCrystalCount() => entity.npcProperty.DropCrystalCount + mDropCrystalCount;

    public void UpdateLockedCount(bool add)
    {
        if (!add && CurPursueLockedCount == 0)
        {
            SLogger.ErrorFormat("MonsterLockedCount is error! eid: {0}", entity.Eid);
        }
        else
        {
            CurPursueLockedCount += add ? 1 : -1;
        }
    }

    public override void Reset() =>
        mDropCrystalCount = BossGhostId = TriggerBossGhostHeroEid = CurPursueLockedCount = 0;

    private void OnDead(Entity target, Entity? trigger)
    {
        World.BattleEventMgr.Dispatch(BattleEventType.UpdateTeamPressure, entity, PressureOfTheDead);
        DealCrystalDrop();
        entity.DelayDelete();
    }

    private void DealCrystalDrop()
    {
        var count = GetDropCrystalCount();
        if (count < 1)
        {
            return;
        }

        var height = entity.charModel.GetPositionWithMountOffset(CharMountType.Center).Y;
        World.BattleEventMgr.Dispatch(BattleEventType.DropCrystal, entity.transform.Position, height, count);
    }
}
