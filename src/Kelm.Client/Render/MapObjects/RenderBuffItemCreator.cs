/*
 * Tracks two ids, the item that is really at the point and the item that is drawn, and brings the
 * second in line with the first only while the point is in sight. Item events set the real id
 * through CreateBuffItem, with 0 for none, and sight events go through UpdateBuffItemViewState.
 * Both lead to CatchUp, which swaps the model.
 */
namespace Kelm.Game;

/// <summary>An item point. Out of the own side's sight it keeps showing, motionless, what was last seen there.</summary>
public sealed class RenderBuffItemCreator : IRenderEntity
{
    private BattleRenderModel? mRenderModel;
    private Quaternion mRotation;
    private float mScale;
    private bool mViewState;
    private int mBuffItemId;
    private int mCurShowBuffItemId;

    /// <summary>Where the item floats.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>
    /// Speaks of the real item, not the drawn one: out of sight this can be false while the old
    /// model still stands.
    /// </summary>
    public bool BuffItemExist => mBuffItemId != 0;

    /// <summary>The tutorial's tip has been raised, and the hero has stayed near since.</summary>
    public bool IsTipped { get; set; }

    public void Init(EntityInfo entity)
    {
        var height = Table.Instance.GetGlobalInt(GlobalType.BuffItemRenderHeightOffset) / 100f;
        (Position, mRotation, mScale) = (
            entity.WorldPosition + Vector3.Up * height,
            entity.WorldRotation,
            entity.Scale
        );
        var info = entity.BuffItemCreatorInfo;
        // A point without creator info counts as in sight.
        mViewState = info?.ViewState.GetValueOrDefault((int)BattleSystem.Instance.GetSelfFactionType()) ?? true;
        CreateBuffItem(info?.BuffItemId ?? 0);
    }

    public void CreateBuffItem(int id)
    {
        mBuffItemId = id;
        CatchUp();
    }

    public void DestoryBuffItem() => CreateBuffItem(0);

    public void UpdateBuffItemViewState(bool visible)
    {
        if (visible == mViewState)
        {
            return;
        }

        mViewState = visible;
        CatchUp();
        // Comes after CatchUp, which may have put a new model in place. When sight is lost,
        // CatchUp changes nothing and this freezes the model that stays.
        mRenderModel?.SetAnimationEnable(visible);
    }

    public void Release()
    {
        SceneParts.Return(mRenderModel);
        (mRenderModel, mCurShowBuffItemId) = (null, 0);
    }

    public void Reset() => (Position, mBuffItemId, mViewState, IsTipped) = (Vector3.Zero, 0, false, false);

    /// <summary>
    /// If item 3 is drawn and is replaced by item 5 out of sight, the drawn id stays 3. When sight
    /// returns, 3 differs from 5 and the model is swapped.
    /// </summary>
    private void CatchUp()
    {
        if (!mViewState || mBuffItemId == mCurShowBuffItemId)
        {
            return;
        }

        Release();
        // Must follow Release, which sets this to 0. It is set even when the row turns out to be
        // missing, so the same id is not looked up again on the next sight change.
        mCurShowBuffItemId = mBuffItemId;
        if (!BuffItemExist)
        {
            return;
        }

        if (Table.Instance.GetBuffItemProp(mBuffItemId) is { } row)
        {
            mRenderModel = SceneParts.TakeModel(row.Model, Position, mRotation, mScale);
        }
        else
        {
            SLogger.ErrorFormat("buffItemProp is null. Id:{0}", mBuffItemId);
        }
    }
}
