/*
 * Watches a fixed circle for one particular hero. Init builds the circle and announces the point
 * as open; Tick then looks at intervals for the hero whose id is mTriggerEid, announces the point
 * as closed when he is found, and gives the circle back. mShapeGroup doubles as the marker of an
 * active point.
 */
namespace Kelm.Battle;

/// <summary>A circle in a tutorial that waits for one hero and then switches itself off.</summary>
public sealed class GuidePointView : EntityComponent
{
    private const int CheckIntervalMs = 300;

    private static readonly SearchTargetTypeInfo[] Heroes = [new() { EntityType = GameEntityType.Hero }];

    private readonly List<TargetParam> mTargets = [];

    /// <summary>Absent once the hero has come.</summary>
    private ShapeGroup? mShapeGroup;
    private int mGuideId;
    private int mTriggerEid;
    private int mElapse;
    private bool mShowEffect;

    /// <param name="radius">In hundredths of a unit.</param>
    public void Init(int id, int radius, int triggerEid, bool showEffect)
    {
        (mGuideId, mTriggerEid, mShowEffect) = (id, triggerEid, showEffect);
        // The centre is read here, so the entity must stand in its place before Init.
        mShapeGroup = ShapeUtil.CreateShapeGroupOnlyCircle(radius, entity.transform.Position.XZ);
        entity.RegisterTick(Tick);
        Sync.SyncSetGuidePointState(id, open: true, showEffect);
    }

    public override void Release()
    {
        ClassPoolMgr.Instance.Return(mShapeGroup);
        mShapeGroup = null;
    }

    public override void Reset()
    {
        mGuideId = mTriggerEid = mElapse = 0;
        mShowEffect = false;
    }

    private void Tick()
    {
        // The interval must be exceeded, not just reached: with 100 ms ticks the sums 100, 200 and
        // 300 wait and 400 checks.
        if (mShapeGroup is null || (mElapse += BattleTimer.DeltaTime) <= CheckIntervalMs)
        {
            return;
        }

        mElapse = 0;
        if (!CheckTargetInView(mShapeGroup))
        {
            return;
        }

        Sync.SyncSetGuidePointState(mGuideId, open: false, mShowEffect);
        // Clearing mShapeGroup is what ends the checks, since Tick stays registered.
        Release();
    }

    private bool CheckTargetInView(ShapeGroup circle)
    {
        mTargets.Clear();
        TargetSearcher.CommonSearchTarget(
            circle,
            Heroes,
            null,
            entity,
            includeDead: false,
            checkView: false,
            onlyCheckGrassView: false,
            includeImmuneSelect: true,
            mTargets
        );
        // Other heroes in the circle do not set it off.
        foreach (var target in mTargets)
        {
            if (target.handle.inner_id == mTriggerEid)
            {
                return true;
            }
        }
        return false;
    }
}
