/*
 * Maintains the set of hostile heroes and NPCs near the hero and picks single targets from it.
 * Tick counts time and calls SearchTarget once per interval, which replaces the whole set with
 * what the circle search finds. Between searches, AddAttackTarget and RemoveAttackTarget adjust
 * the set, and GetTargetByCondition filters and ranks it. Handles may outlive their entities, so
 * readers resolve or check each one first.
 */
namespace Kelm.Battle;

/// <summary>The enemies around a hero from which its automatic attack chooses, searched anew at intervals.</summary>
public sealed class HeroSearchTarget : EntityComponent
{
    /// <summary>
    /// Shared by the searches of all heroes, as is the faction filter below, so neither may be
    /// changed at run time.
    /// </summary>
    private static readonly RepeatedField<SearchTargetTypeInfo> sHeroesAndNpcs =
    [
        new SearchTargetTypeInfo { EntityType = GameEntityType.Hero },
        new SearchTargetTypeInfo { EntityType = GameEntityType.Npc },
    ];
    private static readonly SearchTargetInfo sHostile = new() { FactionResult = FactionResult.Hostile };

    private readonly OrderedSet<ObjHandle> mAttackTargetSet = new();
    private readonly List<TargetParam> mSearchTarget = [];
    private readonly SearchCircle mSearchRange = new();
    /// <summary>
    /// This list and the next are scratch space that GetTargetByCondition refills on each call,
    /// which saves allocations but rules out nested calls on one hero.
    /// </summary>
    private readonly List<Entity> mTempInTargets = [];
    private readonly List<TargetParam> mTempOutTargets = [];
    private int mElapse;

    /// <summary>Hundredths of a unit.</summary>
    public int SearchRange { get; private set; }

    public void Init(int searchRadius)
    {
        SearchRange = searchRadius;
        // Starting at a full interval makes the first tick that is not held back search at once.
        mElapse = BattleConst.HeroSearchTargetInterval;
        entity.RegisterTick(Tick);
        entity.charState.OnDead.Add(OnDead);
    }

    public void SearchTarget()
    {
        FindTargetUseSearchCondition(mSearchRange.Around(SearchRange, entity.transform.Position.XZ));
    }

    /// <summary>
    /// An entry added by hand lasts only until the next search, which clears the set before filling
    /// it.
    /// </summary>
    public void AddAttackTarget(ObjHandle handle) => mAttackTargetSet.Add(handle);

    public void RemoveAttackTarget(ObjHandle handle) => mAttackTargetSet.Remove(handle);

    public bool HasAttackTarget()
    {
        // A handle whose entity is gone stays in the set but does not count, so a set that is not
        // empty can still give false.
        foreach (var handle in mAttackTargetSet)
        {
            if (handle.IsValid<Entity>())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Narrows the current set rather than searching the map, so an entity outside the set is never
    /// returned. The search mode, which depends on whether this is a normal attack, is passed to
    /// the searcher, and the first result wins. Null means that no handle resolved or that no
    /// candidate passed.
    /// </summary>
    public Entity? GetTargetByCondition(
        RepeatedField<SearchTargetTypeInfo> typeInfo,
        SearchTargetInfo? searchInfo,
        Entity trigger,
        bool includeDead,
        bool checkView,
        bool onlyCheckGrassView,
        bool includeImmuneSelect,
        bool isNormalAttack
    )
    {
        mTempInTargets.Clear();
        foreach (var handle in mAttackTargetSet)
        {
            if (handle.Get<Entity>() is { } candidate)
            {
                mTempInTargets.Add(candidate);
            }
        }
        if (mTempInTargets.Count == 0)
        {
            return null;
        }

        mTempOutTargets.Clear();
        TargetSearcher.CommonSearchTarget(
            mTempInTargets,
            null,
            typeInfo,
            searchInfo,
            trigger,
            includeDead,
            checkView,
            onlyCheckGrassView,
            includeImmuneSelect,
            checkRay: false,
            default,
            default,
            mTempOutTargets,
            entity.hero.GetSearchTargetMode(isNormalAttack)
        );
        return mTempOutTargets.Count > 0 ? mTempOutTargets[0].handle.Get<Entity>() : null;
    }

    /// <summary>Forgets the targets; the next tick searches again.</summary>
    public void ClearTarget()
    {
        mElapse = BattleConst.HeroSearchTargetInterval;
        mAttackTargetSet.Clear();
    }

    public override void Reset()
    {
        Forget();
        mTempInTargets.Clear();
        mTempOutTargets.Clear();
        SearchRange = mElapse = 0;
    }

    private void Tick()
    {
        // In automatic mode the search rests while the auto attack tick is off. The elapsed time
        // stands still too, so the wait continues from where it stopped.
        if (!entity.heroAutoAttack.AutoAttackTickEnable && entity.hero.AttackMode == Hero.AutomaticAttackMode)
        {
            return;
        }

        mElapse += BattleTimer.DeltaTime;
        if (mElapse < BattleConst.HeroSearchTargetInterval)
        {
            return;
        }

        // Time beyond the interval is dropped, not carried into the next wait.
        mElapse = 0;
        SearchTarget();
    }

    private void FindTargetUseSearchCondition(ShapeGroup shapeGroup)
    {
        Forget();
        TargetSearcher.CommonSearchTarget(
            shapeGroup,
            sHeroesAndNpcs,
            sHostile,
            entity,
            includeDead: false,
            checkView: true,
            onlyCheckGrassView: false,
            includeImmuneSelect: false,
            mSearchTarget,
            0
        );
        foreach (var target in mSearchTarget)
        {
            AddAttackTarget(target.handle);
        }
    }

    /// <summary>
    /// Unlike ClearTarget, this leaves the elapsed time alone, so death does not bring the next
    /// search forward.
    /// </summary>
    private void OnDead(Entity dead, Entity? killer) => Forget();

    private void Forget()
    {
        mSearchTarget.Clear();
        mAttackTargetSet.Clear();
    }
}
