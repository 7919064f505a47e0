/*
 * Keeps two lists of recent contacts per hero, one of enemy hits and one of friendly help, each
 * holding a hero at most once. AddData files contacts under the responsible hero, and UpdateList
 * removes expired ones. Reads do not prune, so callers run UpdateList first, as HeroKillNotice
 * does before it settles a death. CheckHoldingAttack then walks from this hero's hitters to the
 * helpers in each hitter's own list.
 */
namespace Kelm.Battle;

/// <summary>Remembers for a few seconds which heroes hit this one and which helped it, for kills and assists.</summary>
public sealed class HeroHitAssistList : EntityComponent
{
    private const int MemoryTime = 5000;

    // The most recent hitter is last.
    private readonly List<HitAssistInfo> mHitList = [];
    private readonly List<HitAssistInfo> mAssistList = [];
    /// <summary>
    /// The memory time in whole frames, so 100 at 50 ms per frame. It is 0 before Init and after
    /// Reset, when pruning would drop even a fresh contact.
    /// </summary>
    private int mDelayFrame;

    public void Init() => mDelayFrame = MemoryTime / BattleTimer.DeltaTime;

    /// <summary>Records a combat contact; what a summoned unit does counts for its hero.</summary>
    public void AddData(ObjHandle triggerHandle)
    {
        if (
            triggerHandle.Get<Entity>() is not { } trigger
            || trigger.ResponsibleHero() is not { } hero
            || hero == entity
        )
        {
            return;
        }

        var isHelp = trigger.entityFaction.Faction == entity.entityFaction.Faction;
        var list = isHelp ? mAssistList : mHitList;
        var contact = new HitAssistInfo(hero.handle, BattleTimer.BattleFrame);
        var index = IndexOf(list, hero.handle);
        if (index < 0)
        {
            list.Add(contact);
        }
        else if (isHelp)
        {
            list[index] = contact;
        }
        else
        {
            // Swapping with the last entry keeps the newest hitter at the end without shifting:
            // when A hits again, [A, B, C] becomes [C, B, A]. The rest lose their time order,
            // which nothing here depends on.
            list[index] = list[^1];
            list[^1] = contact;
        }
    }

    /// <summary>Drops the contacts that have grown too old; nothing else does.</summary>
    public void UpdateList()
    {
        Prune(mHitList);
        Prune(mAssistList);
    }

    public bool GetLastHitUnit(out ObjHandle handle)
    {
        GetLastHitUnitInitTime(out handle);
        return mHitList.Count > 0;
    }

    /// <summary>
    /// Despite the name, the result is a battle frame; an empty list gives 0 and a default handle.
    /// </summary>
    public int GetLastHitUnitInitTime(out ObjHandle handle)
    {
        var last = mHitList.Count > 0 ? mHitList[^1] : default;
        handle = last.UnitHandle;
        return last.AddedTime;
    }

    public void CheckAssistList(ObjHandle killer, List<ObjHandle> units)
    {
        foreach (var helper in mAssistList)
        {
            Credit(helper.UnitHandle, killer, units);
        }
    }

    /// <summary>Lists who earns an assist for this hero's death: those who hit it, and those who helped them.</summary>
    public void CheckHoldingAttack(ObjHandle killer, List<ObjHandle> units)
    {
        foreach (var hit in mHitList)
        {
            if (hit.UnitHandle.Get<Entity>() is not { } hitter)
            {
                SLogger.Error("Cur entity CheckHoldingAttack is null!");
                return;
            }
            Credit(hit.UnitHandle, killer, units);
            // Pruning the hitter's lists cannot disturb this loop, because AddData never records a
            // hero in its own list.
            hitter.heroHitAssistList.UpdateList();
            hitter.heroHitAssistList.CheckAssistList(killer, units);
        }
    }

    public void ClearCombatList()
    {
        mHitList.Clear();
        mAssistList.Clear();
    }

    public override void Reset()
    {
        ClearCombatList();
        mDelayFrame = 0;
    }

    private static void Credit(ObjHandle hero, ObjHandle killer, List<ObjHandle> units)
    {
        if (hero != killer && !units.Contains(hero))
        {
            units.Add(hero);
        }
    }

    private static int IndexOf(List<HitAssistInfo> list, ObjHandle hero)
    {
        var index = list.Count - 1;
        while (index >= 0 && list[index].UnitHandle != hero)
        {
            index--;
        }

        return index;
    }

    private void Prune(List<HitAssistInfo> list)
    {
        // Walking backwards keeps the indexes still to be visited valid after a removal.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (BattleTimer.BattleFrame - list[i].AddedTime >= mDelayFrame)
            {
                list.RemoveAt(i);
            }
        }
    }
}
