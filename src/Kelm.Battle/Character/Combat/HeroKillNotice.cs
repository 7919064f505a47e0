/*
 * Runs on the dying hero's component, which settles its own death and updates the killer's
 * component. OnDead picks the hero to credit, HandleNotice branches on what that entity is, and
 * KilledByHero sends the notices, counts the kill and hands out assists. SeriesKillNum grows
 * through the killer's SeriesKill and returns to zero when its owner is killed by a hero. The
 * victim's contact list must be pruned before it is read.
 */
namespace Kelm.Battle;

/// <summary>Decides at a hero's death who gets the kill and the assists, and announces it; it also keeps the hero's series.</summary>
public sealed class HeroKillNotice : EntityComponent
{
    private const int SeriesKillMin = 2;
    private const int SeriesKillMax = 5;

    private readonly List<ObjHandle> mAssistList = [];
    private int mMonsterKillCount;

    public int SeriesKillNum { get; private set; }
    public bool IsSeriesKill => SeriesKillNum >= SeriesKillMin;

    public void Init() => entity.charState.OnDead.Add(OnDead);

    public bool SeriesKill()
    {
        // The count stops at the maximum, so successive kills give 1, 2, 3, 4, 5, 5; the result is
        // true from the second one.
        SeriesKillNum = Math.Min(SeriesKillNum + 1, SeriesKillMax);
        return IsSeriesKill;
    }

    public void SoldierMonsterKillNotice(int monsterEid)
    {
        Sync.SyncHeroKillSoldierMonsterNtf(entity.Eid, monsterEid);
        if (World.MonsterKillBroadcast.IsDataStage(++mMonsterKillCount))
        {
            Sync.SyncHeroKillMonsterTotalCountNtf(entity.Eid, mMonsterKillCount);
        }
    }

    public override void Reset()
    {
        mAssistList.Clear();
        mMonsterKillCount = SeriesKillNum = 0;
    }

    private void OnDead(Entity dead, Entity? killer)
    {
        if (killer?.entityType is null)
        {
            return;
        }

        var contacts = entity.heroHitAssistList;
        contacts.UpdateList();
        if (killer.ResponsibleHero() is { } hero)
        {
            HandleNotice(hero.handle);
        }
        else
        {
            // When no hero stands behind the killer, the last hero to hit the victim takes the
            // kill. Only without such a hit does the killer itself count.
            HandleNotice(contacts.GetLastHitUnit(out var lastHitter) ? lastHitter : killer.handle);
        }
    }

    private void HandleNotice(ObjHandle killerHandle)
    {
        if (killerHandle.Get<Entity>() is not { } killer)
        {
            SLogger.Error("HeroKillNotice has null object!!!!");
        }
        else if (killer.IsOfType(GameEntityType.Hero))
        {
            KilledByHero(killer);
        }
        else if (killer.IsOfType(GameEntityType.Npc))
        {
            Sync.SyncHeroKillNtf(killer.Eid, entity.Eid);
        }
    }

    private void KilledByHero(Entity killer)
    {
        // Counted first, so that the series number sent below includes this kill.
        killer.heroKillNotice.SeriesKill();

        // Read into a local because the flag is set just below, while the later branch still needs
        // the old answer.
        var isFirstBlood = !World.TeamMgr.HasFirstBlood;
        if (isFirstBlood)
        {
            World.TeamMgr.HasFirstBlood = true;
            Sync.SyncFirstBloodKillNtf(killer.Eid, entity.Eid);
            World.BattleEventMgr.Dispatch(BattleEventType.FirstBloodKill, entity, killer);
        }

        killer.heroStatistics.ChangeStatisticsData(BattleStatisticsType.Kill);
        World.BattleEventMgr.Dispatch(BattleEventType.HeroKill, entity, killer);

        if (!isFirstBlood)
        {
            Sync.SyncSeriesKillNtf(killer.Eid, entity.Eid, killer.heroKillNotice.SeriesKillNum);
            // This asks about the victim's own series, not the killer's, so it must come before
            // the reset below.
            if (IsSeriesKill)
            {
                Sync.SyncTerminationKillNtf(killer.Eid, entity.Eid);
            }
        }
        SeriesKillNum = 0;

        var faction = entity.entityFaction.Faction;
        if (World.TeamMgr.IsAllHeroDead(faction))
        {
            Sync.SyncAceNtf((int)faction);
        }

        // The list is reused between deaths, and Credit skips handles already in it, so it must
        // start empty.
        mAssistList.Clear();
        entity.heroHitAssistList.CheckHoldingAttack(killer.handle, mAssistList);
        foreach (var helper in mAssistList)
        {
            helper.Get<Entity>()?.heroStatistics.ChangeStatisticsData(BattleStatisticsType.Assist);
        }
    }
}
