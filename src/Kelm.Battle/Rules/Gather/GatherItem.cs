/*
 * Lets heroes pick up an item by staying within its radius. At intervals Tick searches for living
 * heroes in range, stops the loading of those who left, completes a pick-up if one has loaded long
 * enough, and otherwise starts the newcomers. mSearchTargets holds the latest search and
 * mInGatherTargets the heroes started so far; comparing the two shows who came and who went. Init
 * must run before the first tick, and Reset readies the object for its next owner.
 */
namespace Kelm.Battle;

/// <summary>An item of a gather event. It goes to the first hero, of either team, who has stayed by it long enough.</summary>
public sealed class GatherItem : EntityComponent
{
    private readonly List<ObjHandle> mSearchTargets = [];

    /// <summary>The heroes that this item set gathering; of two that are ready together the earlier one wins.</summary>
    private readonly List<ObjHandle> mInGatherTargets = [];
    private int mGatherItemPickupFrames;
    private int mLastSearchFrame;
    private FP mPickupRadiusSqr;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;

    public FactionType BornFaction { get; private set; }

    /// <summary>The wave that brought it.</summary>
    public int BornIndex { get; private set; }

    public int RefreshNpcId { get; private set; }

    /// <summary>Carries the item and the hero who took it.</summary>
    public BTEvent<Entity, Entity> OnPickUp { get; } = new();

    public void Init(FactionType bornFactionType, int bornIdx, int refreshNpcId)
    {
        (BornFaction, BornIndex, RefreshNpcId) = (bornFactionType, bornIdx, refreshNpcId);
        // Whole frames, rounded down: 1000 ms at 33 ms a frame gives 30.
        mGatherItemPickupFrames =
            Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.GatherItemPickupMs) / BattleTimer.DeltaTime;
        mPickupRadiusSqr = CharacterQueries.SqrLength(
            Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.GatherItemPickupRadius)
        );
        entity.RegisterTick(mTick ??= Tick);
    }

    /// <summary>
    /// Stops the loading of the listed heroes first, so that those who lost the race do not go on
    /// gathering an item that is gone.
    /// </summary>
    public void Destory()
    {
        foreach (var hero in mInGatherTargets)
        {
            GatherOf(hero)?.StopGatherLoading();
        }

        entity.SetInvalid();
    }

    public override void Reset()
    {
        mSearchTargets.Clear();
        mInGatherTargets.Clear();
        BornIndex = RefreshNpcId = mGatherItemPickupFrames = mLastSearchFrame = 0;
        mPickupRadiusSqr = 0;
        BornFaction = FactionType.Team1;
        // Drops the old owner's subscribers, or they would hear of the next item's pick-up too.
        OnPickUp.Clear();
    }

    /// <summary>
    /// Null when the handle no longer leads to an entity or that entity has no heroGather, so
    /// callers pass over heroes that have vanished.
    /// </summary>
    private static HeroGather? GatherOf(ObjHandle hero) => hero.Get<Entity>()?.heroGather;

    private void Tick()
    {
        if (BattleTimer.BattleFrame - mLastSearchFrame < BattleConst.GatherItemPickupIntervalMS / BattleTimer.DeltaTime)
        {
            return;
        }

        mLastSearchFrame = BattleTimer.BattleFrame;
        Search();
        StopLeavers();
        // After a pick-up no newcomer may start: Destory has already run, so nothing here would
        // stop his loading.
        if (!TryComplete())
        {
            StartNewcomers();
        }
    }

    private void Search()
    {
        mSearchTargets.Clear();
        foreach (var hero in World.EntityMgr.GetHeros())
        {
            if (!hero.charState.IsDead && entity.SqrDistanceTo(hero) <= mPickupRadiusSqr)
            {
                mSearchTargets.Add(hero.handle);
            }
        }
    }

    private void StopLeavers()
    {
        // Runs backwards because RemoveAt shifts the later entries, which have been visited by
        // then. The others keep their order, which decides who wins a tie.
        for (var i = mInGatherTargets.Count - 1; i >= 0; i--)
        {
            if (mSearchTargets.Contains(mInGatherTargets[i]))
            {
                continue;
            }

            GatherOf(mInGatherTargets[i])?.StopGatherLoading();
            mInGatherTargets.RemoveAt(i);
        }
    }

    private bool TryComplete()
    {
        foreach (var hero in mInGatherTargets)
        {
            if (GatherOf(hero) is not { IsInLoading: true } gather || gather.ElapseFrame < mGatherItemPickupFrames)
            {
                continue;
            }

            gather.GatherSucess(entity);
            // Subscribers are told before Destory invalidates the item.
            OnPickUp.Invoke(entity, gather.entity);
            Destory();
            return true;
        }
        return false;
    }

    private void StartNewcomers()
    {
        for (var i = mSearchTargets.Count - 1; i >= 0; i--)
        {
            if (mInGatherTargets.Contains(mSearchTargets[i]))
            {
                continue;
            }

            mInGatherTargets.Add(mSearchTargets[i]);
            GatherOf(mSearchTargets[i])?.StartGatherLoading();
        }
    }
}
